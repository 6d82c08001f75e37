using System.Diagnostics;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;
using Pounce.Game.Menus;

namespace Pounce.Bench;

/// <summary>
/// The menu road headless, on a warm in-process cache: start-up to the home screen's first frame,
/// home to the lobby, and the map to the first frame the cat stands in the apartment. Wall time
/// per change; median and 95th percentile over the runs.
/// </summary>
public sealed class SceneChangeBench : IBenchScenario
{
    public string Name => "scene-changes";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        var runs = options.Quick ? 5 : 20;
        var startup = new List<double>();
        var homeToLobby = new List<double>();
        var mapToApartment = new List<double>();
        for (var run = 0; run < runs + 1; run++)
        {
            using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
            GameContent.Register(host.Runtime.Content);
            var clock = Stopwatch.StartNew();
            host.Runtime.Scenes.LoadScene(BootScene.Key);
            Wait(host, () => host.Runtime.Scenes.ActiveScene.Key == HomeScene.Key, "home");
            host.Step();
            var a = clock.Elapsed.TotalMilliseconds;

            // The consent and the lobby's first play are behind us, as for a returning player.
            var legal = GameData.GameConfigService.GetGlobalConfig().Others.legal;
            UserDataService.Data.Legal = new LegalData { SignedPrivacyPolicyVersion = legal.privacyPolicyVersion, SignedTermsOfUseVersion = legal.termsOfUseVersion };
            EncryptedPrefs.SetInt(LobbyView.IsEverPlayedKey, 1);
            clock.Restart();
            Dependencies.Get<SceneLoader>()!.LoadLobby();
            Wait(host, () => host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, "lobby");
            host.Step();
            var b = clock.Elapsed.TotalMilliseconds;

            Dependencies.Load<MapViewContainer>()!.view!.SetShown(true);
            host.Step(2);
            clock.Restart();
            MapView.LoadLocationAt(1);
            Wait(host, () => host.Runtime.Scenes.ActiveScene.Key == ApartmentLocation.Key && CharacterRootController.Local is { Skin: not null }, "apartment");
            var c = clock.Elapsed.TotalMilliseconds;
            // The first run warms the process (JIT, generated art); it is not counted.
            if (run == 0) continue;
            startup.Add(a);
            homeToLobby.Add(b);
            mapToApartment.Add(c);
        }
        return new Dictionary<string, object>
        {
            ["runs"] = runs,
            ["startup_to_home_ms_median"] = Percentile(startup, 0.5),
            ["startup_to_home_ms_p95"] = Percentile(startup, 0.95),
            ["home_to_lobby_ms_median"] = Percentile(homeToLobby, 0.5),
            ["home_to_lobby_ms_p95"] = Percentile(homeToLobby, 0.95),
            ["map_to_apartment_ms_median"] = Percentile(mapToApartment, 0.5),
            ["map_to_apartment_ms_p95"] = Percentile(mapToApartment, 0.95),
        };
    }

    private static void Wait(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!host.RunUntil(condition, 2000)) throw new InvalidOperationException("The " + what + " scene did not open.");
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var index = (int)Math.Ceiling(p * sorted.Count) - 1;
        return Math.Round(sorted[Math.Clamp(index, 0, sorted.Count - 1)], 1);
    }
}
