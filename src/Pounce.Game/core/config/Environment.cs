using Pounce.Engine;

namespace Environments;

/// <summary>The backend environment a build talks to; its integer value picks the per-environment entries.</summary>
public enum Environment
{
    Development = 0,
    Staging = 1,
    Production = 2,
}

/// <summary>Names the environment of the running build (a build setting, see <see cref="VersionProvider"/>).</summary>
public sealed class EnvironmentConfig : ConfigAsset
{
    public Environment environment;

    public Environment Environment => environment;

    public int EnvironmentIndex => (int)environment;
}
