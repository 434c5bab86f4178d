namespace Driftfire.Runtime;

/// <summary>
/// The application's version, as the build stamps it from the project's one version setting
/// (Directory.Build.props). Every assembly of the game carries the same number.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } = typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
