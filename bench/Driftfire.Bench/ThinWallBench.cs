/*
 * Prices the thin-wall check by stepping two rooms that differ only in the GuardThinWalls flag.
 * MakeRoom seeds its own generator with the same number each time, so both rooms start with
 * identical positions and velocities. Run lets SideBySide alternate them, then prints how often
 * the check stepped in and how many bodies are awake on each side.
 */
using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What the thin-wall check after each step costs: the same room of fast swept balls bouncing
/// between thin static walls, stepped with the check and without it, one thread, interleaved.
/// </summary>
public static class ThinWallBench
{
    private const int Balls = 400;
    private const float Room = 20f;

    public static void Run()
    {
        var guarded = MakeRoom(guard: true);
        var unguarded = MakeRoom(guard: false);
        SideBySide.Run($"thin walls: {Balls} swept balls at 40 m/s in a room of 0.1 m walls, 1 thread", rounds: 9, framesPerBlock: 100, warmupFrames: 200, pauseMs: 0,
            ("without the check", () => unguarded.Step()),
            ("with the check", () => guarded.Step()));
        Console.WriteLine($"  put back in front of a wall: {guarded.Runtime.Physics.TunnelsCaught}; awake {guarded.Runtime.Physics.AwakeBodyCount} and {unguarded.Runtime.Physics.AwakeBodyCount}");
    }

    private static HeadlessHost MakeRoom(bool guard)
    {
        // At 40 m/s a 0.02 s frame carries a ball 0.8 m, more than the 0.1 m wall and the 0.5 m
        // ball together.
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Physics.GuardThinWalls = guard;
        var random = new Random(7);
        host.Load("Room", s =>
        {
            void Wall(string name, Vector3 at, Vector3 size)
            {
                var w = s.CreateObject(name);
                w.Transform.Position = at;
                w.AddComponent(new BoxCollider { Size = size });
            }
            float h = Room / 2;
            Wall("Floor", new Vector3(0, -h, 0), new Vector3(Room, 0.1f, Room));
            Wall("Ceiling", new Vector3(0, h, 0), new Vector3(Room, 0.1f, Room));
            Wall("West", new Vector3(-h, 0, 0), new Vector3(0.1f, Room, Room));
            Wall("East", new Vector3(h, 0, 0), new Vector3(0.1f, Room, Room));
            Wall("South", new Vector3(0, 0, -h), new Vector3(Room, Room, 0.1f));
            Wall("North", new Vector3(0, 0, h), new Vector3(Room, Room, 0.1f));
            for (int i = 0; i < Balls; i++)
            {
                var ball = s.CreateObject("Ball " + i);
                ball.Transform.Position = new Vector3(Coordinate(random), Coordinate(random), Coordinate(random));
                ball.AddComponent(new SphereCollider { Radius = 0.25f });
                var body = ball.AddComponent(new RigidBody { UseGravity = false, ContinuousCollision = true, Bounciness = 1f });
                // The small offset turns an all-zero draw into a usable direction, since
                // normalizing a zero vector gives NaN.
                var direction = Vector3.Normalize(new Vector3(Coordinate(random), Coordinate(random), Coordinate(random)) + new Vector3(0.01f));
                body.Velocity = direction * 40f;
            }
        });
        return host;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -9 to 9, which keeps a new ball's centre at least 1 m from the
    /// wall centres at 10.
    /// </summary>
    private static float Coordinate(Random random) => ((float)random.NextDouble() - 0.5f) * (Room - 2f);
}
