using System.Globalization;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The table at the end of an online round: one row per player, best first, with the place in front of the name,
/// the score and the reward. The time challenge decides the order and the rewards; this only lays them out.
/// </summary>
public sealed class MultiplayerSummaryView : UIView
{
    public const string RowFormat = "{0}. {1}";

    /// <summary>The rows, top first; as many as a room holds players.</summary>
    public SummaryTableItem?[] tableItems = [];

    public override Action[] GetButtonActions() => [];

    /// <summary>Blanks every row: no name, no score, no reward, the unmarked background.</summary>
    public void Clear()
    {
        // Only the rows of players show: a blank row is hidden until a player fills it.
        foreach (var item in tableItems)
        {
            if (!item.IsAlive()) continue;
            item!.Set(string.Empty, null, null, false);
            item.GameObject.SetActive(false);
        }
    }

    /// <summary>Fills the row at <paramref name="index"/> (0 = top); a row the table does not have is ignored with a warning.</summary>
    public void SetRow(int index, string name, int? score, int? reward, bool rewardInGems)
    {
        if (index < 0 || index >= tableItems.Length || !tableItems[index].IsAlive())
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"MultiplayerSummaryView: there is no row {index} (the table has {tableItems.Length}); the player \"{name}\" is not listed."), this);
            return;
        }
        tableItems[index]!.Set(string.Format(CultureInfo.InvariantCulture, RowFormat, index + 1, name), score, reward, rewardInGems);
        tableItems[index]!.GameObject.SetActive(true);
    }
}

/// <summary>The match summary's screen container.</summary>
public sealed class MultiplayerSummaryViewContainer : Behaviour
{
    public MultiplayerSummaryView? multiplayerSummaryView;
}

/// <summary>One row of the match summary: name, score, reward with its currency icon, and a background that marks a won reward.</summary>
public sealed class SummaryTableItem : Behaviour
{
    public Label? nameLabel;
    public Label? scoreLabel;

    /// <summary>State true shows the gem, false the gold coin.</summary>
    public SpriteStateView? rewardIcon;

    /// <summary>State true when the row won a reward above 0.</summary>
    public SpriteStateView? rewardBackground;

    public Label? rewardLabel;

    public string PlayerName
    {
        set
        {
            if (!nameLabel.IsAlive()) return;
            nameLabel!.Text = value;
            if (Translator.IsInitialized) FontApplier.ApplyLocalizedFont(nameLabel);
        }
    }

    public void Set(string name, int? score, int? reward, bool isGems)
    {
        PlayerName = name;
        SetScore(score);
        SetReward(reward);
        if (!rewardIcon.IsAlive()) return;
        rewardIcon!.SetState(isGems);
        // A row without a reward (a blank row too) shows no currency.
        rewardIcon.GameObject.SetActive(reward.HasValue);
    }

    public void SetScore(int? score)
    {
        if (scoreLabel.IsAlive()) scoreLabel!.Text = score?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
    }

    public void SetReward(int? reward)
    {
        var won = reward >= 1;
        if (rewardBackground.IsAlive()) rewardBackground!.SetState(won);
        if (!rewardLabel.IsAlive()) return;
        rewardLabel!.Text = reward switch
        {
            null => string.Empty,
            < 1 => "0",
            _ => "+" + reward.Value.ToString(CultureInfo.InvariantCulture),
        };
    }
}
