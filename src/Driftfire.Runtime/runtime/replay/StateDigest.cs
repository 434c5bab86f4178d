using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// One line that tells two runs apart: a hash over every live object of the active scene (name,
/// active flag, world position, rotation, and velocity and spin when it has a body), the game time,
/// the frame count and any values the game adds (its score), in scene order (roots as the scene
/// holds them, then each object's children in order). Floats enter bit for bit, so the same line
/// means the same state, and a run that repeats gives the same line in any process.
/// </summary>
public static class StateDigest
{
    /// <summary>The line --print-state prints: "state HASH objects=N frames=N time=T" and the game's values.</summary>
    public static string Of(GameRuntime runtime, params (string name, long value)[] gameValues)
    {
        var (hash, objects) = Compute(runtime, gameValues);
        var values = string.Concat(gameValues.Select(v => $" {v.name}={v.value.ToString(CultureInfo.InvariantCulture)}"));
        return $"state {hash} objects={objects} frames={runtime.Clock.FrameCount} time={runtime.Clock.GameTimePrecise.ToString("R", CultureInfo.InvariantCulture)}{values}";
    }

    /// <summary>The hash alone (32 hex digits) and how many objects went into it.</summary>
    public static (string hash, int objects) Compute(GameRuntime runtime, params (string name, long value)[] gameValues)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var number = new byte[8];
        void Long(long v) { BinaryPrimitives.WriteInt64LittleEndian(number, v); hash.AppendData(number); }
        void Float(float v) { BinaryPrimitives.WriteInt32LittleEndian(number, BitConverter.SingleToInt32Bits(v)); hash.AppendData(number, 0, 4); }
        void Text(string s) { var bytes = Encoding.UTF8.GetBytes(s ?? ""); Long(bytes.Length); hash.AppendData(bytes); }

        int objects = 0;
        foreach (var obj in runtime.ActiveScene.AllObjects())
        {
            if (!obj.IsAlive) continue;
            objects++;
            Text(obj.Name);
            Long(obj.ActiveSelf ? 1 : 0);
            var p = obj.Transform.Position;
            var r = obj.Transform.Rotation;
            Float(p.X); Float(p.Y); Float(p.Z);
            Float(r.X); Float(r.Y); Float(r.Z); Float(r.W);
            if (obj.Get<RigidBody>() is { } body)
            {
                var v = body.Velocity;
                var w = body.AngularVelocity;
                Float(v.X); Float(v.Y); Float(v.Z);
                Float(w.X); Float(w.Y); Float(w.Z);
            }
            else Long(-1);
        }
        Long(objects);
        Long(BitConverter.DoubleToInt64Bits(runtime.Clock.GameTimePrecise));
        Long(runtime.Clock.FrameCount);
        foreach (var (name, value) in gameValues) { Text(name); Long(value); }
        return (Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant()[..32], objects);
    }
}
