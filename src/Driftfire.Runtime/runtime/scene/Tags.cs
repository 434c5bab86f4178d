namespace Driftfire.Runtime;

/// <summary>The tags the runtime itself gives meaning to.</summary>
public static class Tags
{
    /// <summary>What an object is tagged with until it is given a tag.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The camera the scene is drawn from.</summary>
    public const string MainCamera = "MainCamera";
}
