using System.Globalization;
using CommonUtils;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The icon of one perk id on the equipment pages.</summary>
[Serializable]
public sealed class PerkIcon
{
    public string id = string.Empty;
    public Sprite? icon;
}

/// <summary>
/// The shown item's perk as one line: "POINTS FROM COMBOS +15%", the bonus in the accent colour, with
/// the perk's icon beside it. An item without a perk hides the label.
/// </summary>
public sealed class PerkView : View
{
    public Label? lable;
    public Image? icon;
    public PerkIcon[] iconsData = [];
    public Color accentColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public void Show(string? perkId, int value)
    {
        if (string.IsNullOrWhiteSpace(perkId))
        {
            SetShown(false);
            return;
        }
        if (lable.IsAlive())
        {
            var title = Translate(Title(perkId)).ToUpper(CultureInfo.InvariantCulture);
            lable!.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=#{1}>+{2}%</color>", title, Hex(accentColor), value);
            if (Translator.IsInitialized) FontApplier.ApplyLocalizedFont(lable);
        }
        if (icon.IsAlive())
        {
            var entry = Array.Find(iconsData ?? [], e => e is not null && string.Equals(e.id, perkId, StringComparison.Ordinal));
            if (entry is not null) icon!.Sprite = entry.icon;
            icon!.GameObject.SetActive(entry is not null);
        }
        SetShown(true);
    }

    /// <summary>The translation key of a perk's title: its words capitalised and spaced ("points_from_combos" → "Points From Combos").</summary>
    public static string Title(string perkId)
    {
        var words = perkId.Split('_', StringSplitOptions.RemoveEmptyEntries);
        // Invariant upper case: the key must not depend on the machine's language (a Turkish "i" would not match the table).
        var title = string.Join(" ", words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
        Logger.Log(typeof(PerkView), perkId + " " + title);
        return title;
    }

    /// <summary>Six upper-case hexadecimal digits of red, green and blue.</summary>
    public static string Hex(Color color)
    {
        static int Channel(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", Channel(color.R), Channel(color.G), Channel(color.B));
    }

    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}
