/*
 * Checks the game's real levels instead of a prepared scene. Each scene that uses the HUD is
 * loaded headless, and its reward dialog is compared with the refill table and with the guns the
 * player carries. Levels are found by scanning the scene folder, so a new one is tested without
 * being listed here.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Rewards;

public class RefillContentTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // A plain text search, not a YAML parse: the phrase may stand anywhere in the file, and a
        // longer template name that begins with HUD would match too.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Find(), "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            if (File.ReadAllText(file).Contains("template: HUD", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelOffersTheRefillForEachGunThePlayerCarries(string level)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(false) });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        host.Runtime.Scenes.LoadNow(level);
        host.Step(2);

        var ads = host.Scene.FindWithTag("UserInterface").Get<AdCanvas>();
        Assert.NotNull(ads);
        Assert.False(ads.continueDialog.ActiveSelf);
        Assert.False(ads.rewardDialog.ActiveSelf);
        Assert.NotNull(ads.rewardedAd);

        // Children without a ButtonWidget drop out, and GunOf turns each remaining button into a
        // gun name.
        var choices = ads.rewardDialog.Children.Select(c => c.Get<ButtonWidget>()).Where(b => b != null).Select(RewardChoices.GunOf).ToList();
        // Checked in two directions: every choice must be in the refill table, and every carried
        // gun must have a choice. A choice for a gun the player does not carry is allowed.
        Assert.All(choices, gun => Assert.True(ads.ammoAssociations.ContainsKey(gun), $"the reward dialog offers '{gun}', which the refill does not know"));
        foreach (var gun in host.Scene.FindWithTag("Player").Get<CustomPlayer>().weapons)
            Assert.True(choices.Contains(gun.weaponName), $"{level}: '{gun.weaponName}' has no choice in the reward dialog");
        Assert.DoesNotContain(host.Log.Lines, l => l.level == LogLevel.Error);
    }
}
