using System.Reflection;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>What this build of the player is: its version (the build's one number, set once for
/// the whole repository) and the platform it runs on.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The program and its version, as --version prints them.</summary>
    public static string NameAndVersion => $"{GameRunner.AppName} {Version}";

    /// <summary>The system, the platform the build was made for and the runtime it runs on.</summary>
    public static string Platform => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
