/*
 * Mirrors download progress into properties and, where the matching widget is alive, into that
 * widget, so the properties hold the latest values even with no widgets assigned. Show resets the
 * readouts; after that SetProgress drives bar and percent together, while SetProgressText updates
 * the byte counter independently.
 */
using System.Globalization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The content-download screen: a fill bar, a percent label and a megabyte counter, driven by the download step.</summary>
public sealed class LoadingAddressablesView : View
{
    public Label? lable;
    public Image? progressBar;
    public Label? percentLable;
    public Label? progressText;

    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float Fill { get; private set; }

    public string PercentText { get; private set; } = string.Empty;
    public string BytesText { get; private set; } = string.Empty;

    /// <summary>
    /// Hiding keeps the last readings; showing clears them, so a second download does not open on
    /// the previous one's numbers.
    /// </summary>
    public void Show(bool shown)
    {
        SetShown(shown);
        if (!shown) return;
        SetFill(0f);
        SetPercent("0%");
        SetBytes(string.Empty);
    }

    public void SetProgress(float fraction)
    {
        var clamped = Mathf.Clamp01(fraction);
        SetFill(clamped);
        SetPercent(FormatPercent(clamped));
    }

    public void SetProgressText(long downloadedBytes, long totalBytes) => SetBytes(FormatBytes(downloadedBytes, totalBytes));

    /// <summary>
    /// The cast truncates instead of rounding, so 0.999 reads 99%, not 100%.
    /// </summary>
    public static string FormatPercent(float fraction)
        => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(Mathf.Clamp01(fraction) * 100f));

    /// <summary>"12.3/45mb" while downloading, "45/45mb" once done; megabytes are 10^6 bytes.</summary>
    public static string FormatBytes(long downloaded, long total)
    {
        // Capped at the total: 46,000,000 of 45,000,000 bytes reads 45/45mb.
        var done = Math.Min(downloaded, total) / 1_000_000d;
        // The decimal stays while bytes remain, so 44,990,000 of 45,000,000 reads 45.0/45mb.
        var a = done.ToString(downloaded < total ? "0.0" : "0", CultureInfo.InvariantCulture);
        var b = (total / 1_000_000d).ToString("0", CultureInfo.InvariantCulture);
        return a + "/" + b + "mb";
    }

    private void SetFill(float value)
    {
        Fill = value;
        if (progressBar.IsAlive()) progressBar!.FillAmount = value;
    }

    private void SetPercent(string text)
    {
        PercentText = text;
        if (percentLable.IsAlive()) percentLable!.Text = text;
    }

    private void SetBytes(string text)
    {
        BytesText = text;
        if (progressText.IsAlive()) progressText!.Text = text;
    }
}
