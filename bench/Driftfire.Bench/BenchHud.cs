/*
 * Builds a HUD object tagged UserInterface whose text, menu and game pad references point at child
 * objects of its own, so benchmark levels can run behaviours that report to a HUD.
 */
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>The HUD a level's behaviours report to, with nothing drawn: what the benchmark levels share.</summary>
internal static class BenchHud
{
    public static SceneObject Add(Scene scene)
    {
        var hudObject = scene.CreateObject("HUD");
        hudObject.Tag = "UserInterface";
        // The initializer makes the children first, so each of these references is set before
        // AddComponent receives the component.
        hudObject.AddComponent(new UserInterface
        {
            scoreText = scene.CreateObject("Score", hudObject).AddComponent(new TextWidget()),
            weaponText = scene.CreateObject("Weapon", hudObject).AddComponent(new TextWidget()),
            messageText = scene.CreateObject("Message", hudObject).AddComponent(new TextWidget()),
            pauseMenu = scene.CreateObject("Pause", hudObject),
            gamePad = scene.CreateObject("GamePad", hudObject),
        });
        return hudObject;
    }
}
