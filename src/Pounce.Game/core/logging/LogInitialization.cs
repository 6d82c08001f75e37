using System.Collections;
using DependencyInjection;
using Environments;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that switches the engine's log by the build's environment: on for Development and Staging, off for
/// Production. Off means off for everything, the tagged lines of every category, warnings and errors included.
/// </summary>
public sealed class LogInitialization : InitializableInPipeline
{
    /// <summary>The environment to go by; when none is set, the registry's (the build's own).</summary>
    public EnvironmentConfig? environmentConfig;

    public override IEnumerator Initialization()
    {
        var environment = (environmentConfig ?? Dependencies.TryGetQuiet<EnvironmentConfig>())?.Environment ?? VersionProvider.Environment;
        EngineRuntime.Require().LogEnabled = IsLogged(environment);
        yield return null;
    }

    /// <summary>Whether a build of <paramref name="environment"/> writes a log: every environment before Production does.</summary>
    public static bool IsLogged(Environments.Environment environment) => (int)environment < (int)Environments.Environment.Production;
}
