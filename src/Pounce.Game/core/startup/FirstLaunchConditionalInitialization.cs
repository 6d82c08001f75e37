using DataModule;

namespace GameLogic;

/// <summary>
/// Runs its step only during the installation's first launch: while the profile's first-launch flag is set. The launch
/// step clears the flag, so a wrapper placed before it runs on the first launch, and one placed after it never does.
/// </summary>
public sealed class FirstLaunchConditionalInitialization : ConditionalInitialization
{
    public override bool ShouldInitialize() => UserDataService.Data.Progress?.IsFirstLaunch == true;
}
