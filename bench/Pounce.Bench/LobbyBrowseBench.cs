using System.Diagnostics;
using GameData;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Menus;

namespace Pounce.Bench;

/// <summary>
/// Browsing the lobby's cats with the arrows, headless on a warm cache: wall time from an arrow press
/// to the new model standing on the turntable (median, 95th percentile), and the preview handles the
/// cat page still holds once it is back at the first cat.
/// </summary>
public sealed class LobbyBrowseBench : IBenchScenario
{
    public string Name => "lobby-browse";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        var rounds = options.Quick ? 5 : 40;
        using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        if (!host.RunUntil(() => Translator.IsInitialized && host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, 2000))
            throw new InvalidOperationException("The lobby did not open.");
        var page = EngineObject.FindObjectOfType<LobbyCharactersView>(includeInactive: true)!;
        var stage = page.lobby3DView!;
        if (!host.RunUntil(() => stage.Model is not null && !page.IsLoadingPreview, 2000)) throw new InvalidOperationException("No cat on the turntable.");
        var cats = GameConfigService.GetGlobalConfig().Econimics.Characters.Length;
        var times = new List<double>();
        for (var round = 0; round < rounds + 1; round++)
        {
            for (var i = 0; i < cats; i++)
            {
                var before = stage.Model;
                var clock = Stopwatch.StartNew();
                page.arrowSelector!.Next();
                if (!host.RunUntil(() => stage.Model is { } m && m != before && !page.IsLoadingPreview, 2000)) throw new InvalidOperationException("The next cat did not appear.");
                // The first round warms the process (JIT, generated meshes); it is not counted.
                if (round > 0) times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        return new Dictionary<string, object>
        {
            ["presses"] = times.Count,
            ["arrow_to_model_ms_median"] = Math.Round(times[times.Count / 2], 3),
            ["arrow_to_model_ms_p95"] = Math.Round(times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))], 3),
            ["page_preview_handles_at_first_cat"] = page.HeldPreviewHandles,
        };
    }
}
