using System.Diagnostics;
using DependencyInjection;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// The shop opened with 20 tiles in the apartment: the time from <c>ShopView.Open</c> to its first shown
/// frame (the template loaded, the row built, the icons already cached), then the bytes allocated per
/// frame while it stays open and idle, against the same frames with the shop closed.
/// </summary>
public sealed class ShopBench : IBenchScenario
{
    public string Name => "shop-open-20-tiles";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        var frames = options.Quick ? 300 : 2000;
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        host.Step(120);

        var offers = new List<OfferConfig>();
        for (var i = 0; i < 20; i++)
        {
            var (id, gems, _) = ShopScreens.OfferIcons[i % ShopScreens.OfferIcons.Length];
            offers.Add(gems && i < 10
                ? new OfferConfig { id = id, displayName = "Handful of Gems", Gems = 40 + i }
                : new OfferConfig { id = id, displayName = "Pouch of Gold", PriceInGems = 5 + i, Gold = 500 + 100 * i });
        }
        GameConfigService.GetGlobalConfig().Econimics.Shop = [.. offers];
        // Icons cached: each picture is drawn once before the shop opens.
        foreach (var (id, _, _) in ShopScreens.OfferIcons) host.Runtime.Content.Load<Sprite>(id);

        var closedBytes = IdleBytes(host, frames);

        var start = Stopwatch.GetTimestamp();
        ShopView.Open(ShopSection.Gems);
        var view = Dependencies.Load<ShopViewContainer>()!.view!;
        host.Step();
        var firstFrameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var built = view.Offers.Count;

        view.SetShown(false);
        host.Step();
        start = Stopwatch.GetTimestamp();
        ShopView.Open(ShopSection.Gold);
        host.Step();
        var reopenMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        host.Step(60);
        var openBytes = IdleBytes(host, frames);
        return new Dictionary<string, object>
        {
            ["tiles"] = built,
            ["first_shown_frame_ms"] = Math.Round(firstFrameMs, 3),
            ["reopen_frame_ms"] = Math.Round(reopenMs, 3),
            ["frames"] = frames,
            ["bytes_per_frame_shop_open_idle"] = openBytes,
            ["bytes_per_frame_shop_closed"] = closedBytes,
            ["bytes_per_frame_added_by_shop"] = openBytes - closedBytes,
        };
    }

    private static long IdleBytes(HeadlessHost host, int frames)
    {
        host.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
