using System.Collections;
using Ads;
using Analytics;
using DataModule;
using DependencyInjection;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that books one launch of the game, once per run however many scenes hold it: the install time and
/// first version on the installation's first launch, the launch count and time in the profile (saved on the device),
/// the launch's analytics event and user properties, the advertising id check, and the back-key controller. It works
/// offline too; its analytics go to the current provider whether or not the analytics step has started it yet.
/// </summary>
public sealed class LaunchInitialization : InitializableInPipeline
{
    private sealed class State
    {
        public bool LaunchRecorded;
    }

    /// <summary>False until the step has booked this run's launch.</summary>
    public static bool launchRecorded
    {
        get => EngineRuntime.CurrentState<State>()?.LaunchRecorded == true;
        private set => EngineRuntime.RunState<State>().LaunchRecorded = value;
    }

    public override IEnumerator Initialization()
    {
        if (!launchRecorded) RecordLaunch();
        yield break;
    }

    private static void RecordLaunch()
    {
        GameflowAnalytics.RememberPreviousLaunch();
        LaunchTimeTracker.RecordFirstLaunch();
        StatusUserProperties.StampFirstVersion();
        var progress = UserDataService.Data.Progress;
        if (progress is { IsFirstLaunch: true }) progress.IsFirstLaunch = false;
        var launches = UserDataService.GetEventAnalytics();
        launches.SessionsCount++;
        launches.LastLaunchTime = Clock.Now.Ticks;
        UserDataService.SaveLocal();
        GameflowAnalytics.SendGameLaunched();

        ClientPropertiesAnalytics.SetBackendIdProperty();
        LaunchTimeTracker.ReportDaysSinceInstall();
        LaunchTimeTracker.ReportCalendarDaysSinceInstall();
        PlayTimeUserProperties.SetLaunchCounters();
        StatusUserProperties.SetLaunchProperties();
        AdvertisingIdConsent.Initialize();
        Dependencies.Load<ReturnFromSceneController>();
        launchRecorded = true;
    }
}
