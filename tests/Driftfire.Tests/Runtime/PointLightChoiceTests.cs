namespace Driftfire.Tests.Runtime;

/// <summary>A night level has more lamps and bursts than the renderer lights at once: the ones whose reach comes nearest the eye win.</summary>
public class PointLightChoiceTests
{
    private static List<Light> Lamps(HeadlessHost host, params (string name, Vector3 at, float range, LightKind kind)[] lamps)
    {
        var made = new List<Light>();
        host.Load("Lamps", scene =>
        {
            foreach (var (name, at, range, kind) in lamps)
            {
                var o = scene.CreateObject(name);
                o.Transform.Position = at;
                made.Add(o.AddComponent(new Light { Kind = kind, Range = range }));
            }
        });
        return made;
    }

    [Fact]
    public void TheLightsReachingNearestTheEyeAreChosenNearestFirst()
    {
        var host = new HeadlessHost();
        var lamps = new List<(string, Vector3, float, LightKind)> { ("Moon", new Vector3(0, 100, 0), 10, LightKind.Directional) };
        // Twelve lamps down a street, from 50 m away to right beside the eye, and a wide burst overhead.
        for (int i = 0; i < 12; i++) lamps.Add(($"Lamp {i}", new Vector3(0, 3, 50 - i * 4), 8, LightKind.Point));
        lamps.Add(("Burst", new Vector3(0, 40, 0), 35, LightKind.Point));
        var lights = Lamps(host, lamps.ToArray());
        var chosen = new Light[PointLightChoice.MaxLights];

        int n = PointLightChoice.Pick(host.Runtime.Rendering.Lights, Vector3.Zero, chosen);

        Assert.Equal(PointLightChoice.MaxLights, n);
        Assert.Equal(new[] { "Lamp 11", "Lamp 10", "Burst", "Lamp 9" }, chosen.Take(4).Select(l => l.Object.Name));
        Assert.DoesNotContain(chosen, l => l.Kind != LightKind.Point || l.Object.Name == "Lamp 0");
        // Lamps whose reach covers the eye alike keep the scene's order, so the choice holds still.
        lights.Single(l => l.Object.Name == "Lamp 10").Range = 30;
        PointLightChoice.Pick(host.Runtime.Rendering.Lights, Vector3.Zero, chosen);
        Assert.Equal(new[] { "Lamp 10", "Lamp 11" }, chosen.Take(2).Select(l => l.Object.Name));
    }

    [Fact]
    public void FewLightsAreAllTakenAndDarkOnesNone()
    {
        var host = new HeadlessHost();
        var lights = Lamps(host, ("Far", new Vector3(0, 0, 500), 5, LightKind.Point), ("Near", new Vector3(1, 0, 0), 5, LightKind.Point),
            ("Out", new Vector3(2, 0, 0), 5, LightKind.Point));
        lights[2].Intensity = 0;
        var chosen = new Light[PointLightChoice.MaxLights];

        Assert.Equal(2, PointLightChoice.Pick(host.Runtime.Rendering.Lights, Vector3.Zero, chosen));
        Assert.Equal(new[] { "Near", "Far" }, chosen.Take(2).Select(l => l.Object.Name));
    }
}
