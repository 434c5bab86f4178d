using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>The stored shadow switch, applied to an object as it is made.</summary>
public static class ShadowSetting
{
    /// <summary>
    /// When shadows are stored as off (0), the object's own mesh renderer and those of its direct
    /// children stop casting and receiving shadows. Deeper descendants keep theirs: small parts
    /// two levels down are not worth a visit on every spawn.
    /// </summary>
    public static void Apply(StoredSettings settings, SceneObject obj)
    {
        if (settings.Read(StoredKeys.UseShadows) != 0) return;
        TurnOff(obj);
        // Indexed: a foreach over the read-only list would box an enumerator for every shot.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) TurnOff(children[i]);
    }

    private static void TurnOff(SceneObject obj)
    {
        var renderer = obj.Get<MeshRenderer>();
        if (renderer == null) return;
        renderer.ReceiveShadows = false;
        renderer.CastShadows = false;
    }
}
