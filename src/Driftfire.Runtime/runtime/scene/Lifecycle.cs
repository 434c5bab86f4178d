namespace Driftfire.Runtime;

/// <summary>Where a scene object is in its life. It only ever moves forward.</summary>
internal enum ObjectStage
{
    Alive,
    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    DestroyRequested,
    /// <summary>The destruction is being carried out: its components are leaving their worlds.</summary>
    Leaving,
    Gone,
}

/// <summary>Where a behaviour is in its life. It only ever moves forward.</summary>
internal enum BehaviourStage
{
    /// <summary>Attached, but its object has not yet been active in a scene.</summary>
    New,
    /// <summary>Created; its before-first-frame step has not run yet, so it gets no other step.</summary>
    AwaitingFirstFrame,
    Running,
    /// <summary>Its object was destroyed: no moment of it ever runs again.</summary>
    Removed,
}

/// <summary>The one place the stages change, so a step back or a skipped stage is caught where it happens.</summary>
internal static class Lifecycle
{
    public static void Advance(ref ObjectStage stage, ObjectStage to, SceneObject who)
    {
        bool allowed = (stage, to) switch
        {
            (ObjectStage.Alive, ObjectStage.DestroyRequested) => true,
            // The children of a destroyed object go with it without being asked for one by one.
            (ObjectStage.Alive or ObjectStage.DestroyRequested, ObjectStage.Leaving) => true,
            (ObjectStage.Leaving, ObjectStage.Gone) => true,
            _ => false,
        };
        if (!allowed) throw new InvalidOperationException($"{who.Path}: an object cannot go from {stage} to {to}");
        stage = to;
    }

    /// <summary>A pooled object starts a new life: only ever from gone, and only by its template's pool.</summary>
    public static void Reborn(ref ObjectStage stage, SceneObject who)
    {
        if (stage != ObjectStage.Gone) throw new InvalidOperationException($"{who.Path}: only a destroyed object can be reused, not one that is {stage}");
        stage = ObjectStage.Alive;
    }

    public static void Advance(ref BehaviourStage stage, BehaviourStage to, Behaviour who)
    {
        bool allowed = (stage, to) switch
        {
            (BehaviourStage.New, BehaviourStage.AwaitingFirstFrame or BehaviourStage.Running) => true,
            (BehaviourStage.AwaitingFirstFrame, BehaviourStage.Running) => true,
            (not BehaviourStage.Removed, BehaviourStage.Removed) => true,
            _ => false,
        };
        if (!allowed) throw new InvalidOperationException($"{who}: a behaviour cannot go from {stage} to {to}");
        stage = to;
    }
}
