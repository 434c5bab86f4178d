using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// A short fingerprint of the running game's state, so two runs can be compared from the shell
/// or a test: every live object's name, active flag, position, rotation and (with a rigid body)
/// velocities, in scene order, then the game time, the frame count and whatever game values the
/// caller adds (the score). Floats count by their exact bits: a digest matches only when the
/// runs agree to the last bit.
/// </summary>
public static class StateDigest
{
    public static string Of(GameRuntime runtime, params (string name, long value)[] gameValues)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[4];
        int objects = 0;
        void Add(float f) { BitConverter.TryWriteBytes(buffer, BitConverter.SingleToInt32Bits(f)); hash.AppendData(buffer); }
        void AddVector(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        void AddText(string s) { hash.AppendData(Encoding.UTF8.GetBytes(s ?? "")); hash.AppendData(new byte[] { 0 }); }
        void Walk(SceneObject o)
        {
            if (!o.IsAlive) return;
            objects++;
            AddText(o.Name);
            hash.AppendData(new[] { (byte)(o.ActiveSelf ? 1 : 0) });
            AddVector(o.Transform.Position);
            var r = o.Transform.Rotation;
            Add(r.X); Add(r.Y); Add(r.Z); Add(r.W);
            if (o.Get<RigidBody>() is { } body) { AddVector(body.Velocity); AddVector(body.AngularVelocity); }
            foreach (var child in o.Children) Walk(child);
        }
        var scene = runtime.ActiveScene;
        AddText(scene?.Name);
        if (scene != null) foreach (var root in scene.Roots) Walk(root);
        hash.AppendData(BitConverter.GetBytes(runtime.Clock.GameTimePrecise));
        hash.AppendData(BitConverter.GetBytes(runtime.Clock.FrameCount));
        var line = new StringBuilder();
        foreach (var (name, value) in gameValues) { AddText(name); hash.AppendData(BitConverter.GetBytes(value)); line.Append($" {name} {value}"); }
        var digest = Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        return string.Create(CultureInfo.InvariantCulture,
            $"state {digest} scene {scene?.Name} frames {runtime.Clock.FrameCount} time {runtime.Clock.GameTimePrecise:0.000} objects {objects}{line}");
    }
}
