using System.Globalization;
using System.Reflection;

/// <summary>
/// The build's version constants. They are settings of the build (PounceVersion, PounceBuildVersion and
/// PounceEnvironment in Directory.Build.props, the one place the version lives) stamped into the assembly.
/// </summary>
public static class VersionProvider
{
    public const string DefaultEnvironment = "Development";

    /// <summary>The version name of the build; no run-time use.</summary>
    public static readonly string VERSION = Metadata("PounceVersion") ?? typeof(VersionProvider).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The build number: the build moment as a tick count, so a later build has a larger number.</summary>
    public static readonly long BUILD_VERSION = ParseLong(Metadata("PounceBuildVersion")) ?? 0;

    public static readonly int BUILD_VERSION_LINE_INDEX = 12;

    /// <summary>The environment the build was made for, as the build setting names it.</summary>
    public static readonly string BuildEnvironment = Metadata("PounceEnvironment") ?? DefaultEnvironment;

    /// <summary>The build's environment; an unknown name falls back to Development.</summary>
    public static Environments.Environment Environment
        => Enum.TryParse<Environments.Environment>(BuildEnvironment, ignoreCase: true, out var e) && Enum.IsDefined(e) ? e : Environments.Environment.Development;

    private static string? Metadata(string key)
    {
        foreach (var attribute in typeof(VersionProvider).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (attribute.Key == key && !string.IsNullOrWhiteSpace(attribute.Value)) return attribute.Value;
        return null;
    }

    private static long? ParseLong(string? text)
        => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
