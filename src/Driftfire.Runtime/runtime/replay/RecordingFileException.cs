namespace Driftfire.Runtime;

/// <summary>A session recording that cannot be played: foreign, from another version, or damaged. The message says which.</summary>
public sealed class RecordingFileException : Exception
{
    public RecordingFileException(string message) : base(message) { }
}
