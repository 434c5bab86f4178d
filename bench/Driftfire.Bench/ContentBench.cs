/*
 * Writes a temporary content folder with one material, one template and one scene, then times
 * opening it and loading the scene, both on the same host. The loads rely on the content opened
 * just before them. The folder is deleted at the end, even when a content problem throws.
 */
using System.Diagnostics;
using System.Text;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// Reading and checking a content folder, and loading its scene: 2,000 instances of a crate template
/// (renderer, rigid body, a behaviour with a reference into the crate) and 500 objects that each
/// refer to another object by path.
/// </summary>
public static class ContentBench
{
    /// <summary>
    /// The generated YAML names this type and its fields, so renaming either means changing the
    /// strings in Run too.
    /// </summary>
    public sealed class Linker : Behaviour
    {
        public SceneObject target;
        public Transform lid;
        public float speed;
    }

    public static void Run()
    {
        // The process id keeps simultaneous runs apart, and the parent of the content folder is
        // what gets deleted at the end.
        var folder = Path.Combine(Path.GetTempPath(), "driftfire-bench-" + Environment.ProcessId, "content");
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "materials.yaml"), "Wood: {Color: \"#C08040\"}\n");
            File.WriteAllText(Path.Combine(folder, "templates", "Crate.yaml"),
                "name: Crate\ncomponents:\n  - MeshRenderer: {Material: Wood}\n  - RigidBody: {Mass: 2}\n  - Linker: {lid: ./Lid, speed: 1}\nchildren:\n  - {name: Lid, position: [0, 0.5, 0]}\n");
            var scene = new StringBuilder("objects:\n");
            // Fifty crates to a row: crate 123 is placed at [23, 0, 2].
            for (int i = 0; i < 2000; i++) scene.Append($"  - {{template: Crate, name: Crate {i}, position: [{i % 50}, 0, {i / 50}]}}\n");
            // Link i targets crate i, so only the first 500 crates are referred to. The speed is
            // an integer followed by a literal .5, which keeps the culture's decimal separator out
            // of the YAML.
            for (int i = 0; i < 500; i++) scene.Append($"  - name: Link {i}\n    components:\n      - Linker: {{target: /Crate {i}, speed: {i}.5}}\n");
            File.WriteAllText(Path.Combine(folder, "scenes", "Big.yaml"), scene.ToString());

            var host = new HeadlessHost();
            ContentLibrary library = null;
            var open = Time(() => library = ContentLibrary.Open(host.Runtime, folder, typeof(Linker).Assembly), 5);
            // Stops here so that content with errors does not yield a misleading figure.
            if (library.Problems.Count > 0) throw new InvalidOperationException(library.Problems[0].ToString());
            var load = Time(() => host.Runtime.Scenes.LoadNow("Big"), 10);
            Console.WriteLine($"{"content: read and check 2,500 objects (2,000 instances)",-60} {open,9:F2} ms/open");
            Console.WriteLine($"{"content: load the same scene",-60} {load,9:F2} ms/load");
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder), recursive: true); }
    }

    /// <summary>
    /// Returns the mean of the timed runs after one untimed call that absorbs first-use costs such
    /// as JIT compilation, so 5 runs invoke the action six times.
    /// </summary>
    private static double Time(Action action, int runs)
    {
        action();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) action();
        return sw.Elapsed.TotalMilliseconds / runs;
    }
}
