using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Walks its object over the level's walkable ground to <see cref="Destination"/>: finds a way
/// round walls and up ramps, follows it with eased turns and speed, keeps to the ground's height,
/// and finds a new way when the destination moves. It moves the object's transform itself (give a
/// walker a kinematic body, so it pushes loose objects aside and is not pushed off its way).
/// Walkers keep <see cref="Radius"/> apart from each other, so several sent to one place stand
/// round it side by side rather than inside one another.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    /// <summary>Shortest time between two new ways for one agent, so a moving destination costs little.</summary>
    private const float ReplanInterval = 0.2f;
    private const float CornerReach = 0.2f;
    /// <summary>A destination this near the walker means "stand where you are".</summary>
    private const float HereDistance = CornerReach * 0.25f;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed = 3.5f;
    /// <summary>How fast the walker gains and loses speed, in metres per second per second.</summary>
    public float Acceleration = 12f;
    /// <summary>How fast it turns to face where it goes, in degrees per second.</summary>
    public float AngularSpeed = 360f;
    /// <summary>It stops this far short of the destination.</summary>
    public float StoppingDistance;
    /// <summary>A destination that moved less than this keeps the way already found.</summary>
    public float RepathDistance = 1f;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset;
    /// <summary>Room the walker takes among other walkers: two keep the sum of their radii apart; 0 walks through them.</summary>
    [ValueRange(0, 1000)]
    public float Radius = 0.5f;

    private readonly List<Vector3> corners = new(32);
    private int cornerIndex;
    private Vector3 destination;
    private Vector3 plannedFor;
    private bool planWanted;
    private bool started;
    private float nextPlanTime;
    private int span = -1;
    private int gridVersion;
    private Vector3 velocity;

    /// <summary>Where the walker is going. Setting the same point again costs nothing.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            // Before the first frame there is no way yet to compare with: any destination given then stands.
            if (!started) { planWanted = true; return; }
            if (Flat(value - Transform.Position).LengthSquared() < HereDistance * HereDistance) { StandHere(value); return; }
            // A walker on its way keeps it while the destination stays near where it was found for;
            // one at the end of its way sets out for any new point.
            float moved = Vector3.DistanceSquared(value, plannedFor);
            if (moved > RepathDistance * RepathDistance || (!HasPath && moved > 1e-4f)) planWanted = true;
        }
    }

    /// <summary>The walker's velocity over the ground.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Whether it is where it was sent (within its own room of it): one that walks on does not shove it aside.</summary>
    internal bool Settled => Flat(destination - Transform.Position).LengthSquared() < Radius * Radius;

    /// <summary>Whether it has a way to follow (it may still be standing, at the end of it).</summary>
    public bool HasPath => cornerIndex < corners.Count;

    /// <summary>The length of the way still ahead.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float total = Flat(corners[cornerIndex] - Transform.Position).Length();
            for (int i = cornerIndex + 1; i < corners.Count; i++) total += Flat(corners[i] - corners[i - 1]).Length();
            return total;
        }
    }

    protected internal override void OnBeforeFirstFrame()
    {
        started = true;
        plannedFor = Transform.Position;
        // A destination given before the first frame stands; otherwise the walker stays where it is.
        if (!planWanted) destination = plannedFor;
        Runtime.Navigation.Crowd.Join(this);
        Runtime.Navigation.EnsureBaked();
        gridVersion = Runtime.Navigation.Version;
    }

    protected internal override void OnDestroyed() => Runtime.Navigation.Crowd.Leave(this);

    protected internal override void OnFrame()
    {
        float dt = Time.FrameTime;
        if (dt <= 0f) return;
        var grid = Runtime.Navigation.Grid;
        if (gridVersion != Runtime.Navigation.Version)
        {
            // The ground was baked again (fixed geometry changed): find the place on it, and a way that fits it.
            gridVersion = Runtime.Navigation.Version;
            span = -1;
            planWanted = true;
        }
        var position = Transform.Position;
        var feet = position - new Vector3(0f, BaseOffset, 0f);
        if (span < 0 || grid.ColumnAt(feet) != grid.ColumnOf(span)) span = Locate(grid, feet);
        if (span < 0) return;

        if (planWanted && Time.GameTime >= nextPlanTime) Plan(feet);
        Runtime.Navigation.Work();
        float remaining = RemainingDistance;
        var desired = Vector3.Zero;
        var crowd = Runtime.Navigation.Crowd;
        // A neighbour already on the end of the way: this walker is there as near as the crowd lets it.
        if (HasPath && remaining > StoppingDistance && !crowd.GoalHeld(this, corners[^1]))
        {
            while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - feet).Length() < CornerReach) cornerIndex++;
            var toCorner = Flat(corners[cornerIndex] - feet);
            float distance = toCorner.Length();
            // Ease in to a stop at the end of the way rather than overshooting it.
            float allowed = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
            // A slow frame must not carry the walker past the corner it heads for.
            allowed = MathF.Min(allowed, distance / dt);
            if (distance > 1e-4f) desired = toCorner / distance * allowed;
            if (cornerIndex == corners.Count - 1 && distance < HereDistance) { corners.Clear(); cornerIndex = 0; desired = Vector3.Zero; }
        }
        var change = desired - velocity;
        float maxChange = Acceleration * dt;
        velocity = change.Length() > maxChange ? velocity + Vector3.Normalize(change) * maxChange : desired;
        var apart = crowd.Separation(this, velocity, MathF.Max(Speed, 1f) * dt);
        Move(grid, feet, velocity * dt + apart, dt);
    }

    private int Locate(NavGrid grid, Vector3 feet)
    {
        if (span >= 0)
        {
            int stepped = grid.Step(span, feet);
            if (stepped >= 0) return stepped;
        }
        return grid.Nearest(feet, 2);
    }

    private void Plan(Vector3 feet)
    {
        var navigation = Runtime.Navigation;
        planVersion++;
        if (navigation.StraightPath(span, feet, destination, corners, out int goal)) cornerIndex = 0;
        else if (goal >= 0)
        {
            // Until the search is done the walker keeps to the way it had.
            SearchStart = span;
            SearchGoal = goal;
            SearchFrom = feet;
            SearchTo = destination;
            SearchVersion = planVersion;
            navigation.Request(this);
        }
        else { corners.Clear(); cornerIndex = 0; }
        Arrived();
    }

    // A search request and its answer, kept here so that asking allocates nothing.
    internal bool SearchQueued;
    internal int SearchStart;
    internal int SearchGoal;
    internal Vector3 SearchFrom;
    internal Vector3 SearchTo;
    internal int SearchVersion;
    internal readonly List<Vector3> Found = new(32);
    private int planVersion;

    /// <summary>A search came back; it counts only if no newer plan was made while it ran.</summary>
    internal void TakeFoundPath()
    {
        if (SearchVersion != planVersion) return;
        corners.Clear();
        corners.AddRange(Found);
        cornerIndex = 0;
    }

    /// <summary>
    /// Told to stay where it is, the walker stops on the spot, rather than walking on along its old
    /// way until a new one is found, and a search still under way is forgotten.
    /// </summary>
    private void StandHere(Vector3 here)
    {
        corners.Clear();
        cornerIndex = 0;
        velocity = Vector3.Zero;
        planVersion++;
        plannedFor = here;
        planWanted = false;
    }

    private void Arrived()
    {
        plannedFor = destination;
        planWanted = false;
        nextPlanTime = Time.GameTime + ReplanInterval;
    }

    /// <summary>
    /// Moves by <paramref name="step"/> (the frame's walk and the crowd's push) as far as the walkable
    /// ground allows, sliding along its edges; a long step (a slow frame) is taken in pieces of under
    /// half a cell, so no piece skips a column.
    /// </summary>
    private void Move(NavGrid grid, Vector3 feet, Vector3 step, float dt)
    {
        float length = step.Length();
        if (length < 1e-6f) { PlaceOnGround(grid, feet); return; }
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / (grid.CellSize * 0.45f)));
        var piece = step / pieces;
        var at = feet;
        for (int i = 0; i < pieces; i++)
        {
            var to = at + piece;
            int next = grid.Step(span, to);
            if (next < 0)
            {
                var alongX = at + new Vector3(piece.X, 0f, 0f);
                var alongZ = at + new Vector3(0f, 0f, piece.Z);
                if ((next = grid.Step(span, alongX)) >= 0) { to = alongX; piece.Z = 0f; velocity.Z = 0f; }
                else if ((next = grid.Step(span, alongZ)) >= 0) { to = alongZ; piece.X = 0f; velocity.X = 0f; }
                else { velocity = Vector3.Zero; break; }
            }
            span = next;
            at = to;
        }
        Face(velocity, dt);
        PlaceOnGround(grid, at);
    }

    private void PlaceOnGround(NavGrid grid, Vector3 at)
    {
        float ground = grid.SampleHeight(span, at);
        Transform.Position = new Vector3(at.X, ground + BaseOffset, at.Z);
    }

    private void Face(Vector3 direction, float dt)
    {
        if (Flat(direction).LengthSquared() < 0.01f) return;
        float yaw = MathF.Atan2(direction.X, direction.Z);
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var current = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f));
        float maxTurn = AngularSpeed * Rotations.DegToRad * dt;
        Transform.Rotation = angle <= maxTurn || angle < 1e-4f ? wanted : Quaternion.Slerp(current, wanted, maxTurn / angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
