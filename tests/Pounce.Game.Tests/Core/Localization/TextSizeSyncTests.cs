/*
 * Checks that a group of labels ends up with one shared best-fit text size. Each test opens a host
 * with an empty scene, builds labels and a sync component through one helper, and steps frames
 * until the component reports that it is synced. It then reads the smallest size found and the
 * caps and colours left on the labels. Language switches go through the static Translator and must
 * restart the measurement, whether it had finished or was still running.
 */
using Localization;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;

namespace Pounce.Game.Tests.Localization;

public sealed class TextSizeSyncTests
{
    /// <summary>
    /// The labels differ only in text, offset and the first one's alpha, so a difference in fitted
    /// size comes from the text.
    /// </summary>
    private static (TextSizeSync Sync, Label[] Labels) Group(bool bestFit, params string[] texts)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var labels = texts.Select((text, i) =>
        {
            var go = new GameObject("Label " + i);
            go.Transform.SetParent(canvas.Transform, false);
            go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, i * 120), new Vector2(200, 100));
            var label = go.AddComponent<Label>();
            label.Text = text;
            label.ResizeTextForBestFit = bestFit;
            label.ResizeTextMinSize = 1;
            label.ResizeTextMaxSize = 40;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // Half alpha on the first label alone lets the later checks for alpha 1 show that the
            // sync sets full opacity instead of restoring what it found.
            label.Color = new Color(0.2f, 0.4f, 0.6f, i == 0 ? 0.5f : 1f);
            return label;
        }).ToArray();
        var holder = new GameObject("Sync");
        // The holder stays inactive until the labels are assigned, so the component finds its
        // array filled when it wakes.
        holder.SetActive(false);
        holder.Transform.SetParent(canvas.Transform, false);
        var sync = holder.AddComponent<TextSizeSync>();
        sync.lables = labels;
        holder.SetActive(true);
        return (sync, labels);
    }

    [Fact]
    public void AfterMeasuringEveryLabelSharesOneMaximumJustAboveTheSmallestSize()
    {
        using var host = PlayerDataFixtures.Host();
        host.LoadScene(_ => { });
        var (sync, labels) = Group(true, "Hi", "A longer text here", "Medium text");
        host.StepUntil(() => sync.IsSynced, "group synced", 20);

        Assert.InRange(sync.Smallest, 1, 39);
        Assert.All(labels, l => Assert.Equal(sync.Smallest + 1, l.ResizeTextMaxSize));
        Assert.All(labels, l => Assert.Equal(1f, l.Color.A));
        Assert.Equal((0.2f, 0.4f, 0.6f), (labels[0].Color.R, labels[0].Color.G, labels[0].Color.B));
        // Two more frames fit the labels again under the new cap; the longest text must still use
        // the smallest size.
        host.Step(2);
        Assert.Equal(sync.Smallest, labels[1].FontSizeUsedForBestFit);
    }

    [Fact]
    public void ALanguageSwitchMeasuresTheGroupAgain()
    {
        using var host = PlayerDataFixtures.Host();
        host.LoadScene(_ => { });
        var (sync, labels) = Group(true, "Short", "Short too");
        host.StepUntil(() => sync.IsSynced, "group synced", 20);
        var before = sync.Smallest;

        labels[1].Text = "Now a much much longer text";
        Translator.SetLanguage(SystemLanguage.German);
        // The flag has to drop within the SetLanguage call, or the wait below would end at once on
        // the old result.
        Assert.False(sync.IsSynced);
        host.StepUntil(() => sync.IsSynced, "group synced again", 20);
        Assert.True(sync.Smallest < before);
        Assert.All(labels, l => Assert.Equal(sync.Smallest + 1, l.ResizeTextMaxSize));
    }

    [Fact]
    public void WithNoBestFitSizeTheGroupKeepsItsCapsAndStaysVisible()
    {
        using var host = PlayerDataFixtures.Host();
        host.LoadScene(_ => { });
        var (sync, labels) = Group(false, "One", "Two");
        host.StepUntil(() => sync.IsSynced, "group synced", 20);
        // Here -1 means no size was found; applying the usual Smallest + 1 would give a cap of 0.
        Assert.Equal(-1, sync.Smallest);
        Assert.All(labels, l => Assert.Equal(40, l.ResizeTextMaxSize));
        Assert.All(labels, l => Assert.Equal(1f, l.Color.A));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALanguageSwitchDuringAMeasurementStartsOverFromTheGroupsOwnCaps(bool bestFit)
    {
        using var host = PlayerDataFixtures.Host();
        host.LoadScene(_ => { });
        var (sync, labels) = Group(bestFit, "One", "Two words");
        // A cap other than 40 shows that the measurement has begun, so the switch below lands in
        // the middle of it.
        host.StepUntil(() => labels[0].ResizeTextMaxSize != 40, "measurement under way", 5);

        Translator.SetLanguage(SystemLanguage.German);
        host.StepUntil(() => sync.IsSynced, "group synced", 20);
        // Extra frames give a measurement left over from before the switch time to do late damage.
        host.Step(3);

        Assert.True(sync.IsSynced);
        if (bestFit)
        {
            // The caps come from a measurement made at the large maximum, not at the caps a stale one set.
            Assert.All(labels, l => Assert.Equal(sync.Smallest + 1, l.ResizeTextMaxSize));
            Assert.Equal(sync.Smallest, labels.Min(l => l.FontSizeUsedForBestFit));
        }
        else Assert.All(labels, l => Assert.Equal(40, l.ResizeTextMaxSize));
        Assert.All(labels, l => Assert.Equal(1f, l.Color.A));
    }
}
