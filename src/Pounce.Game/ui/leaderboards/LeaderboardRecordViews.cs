using Pounce.Engine;

namespace GameView.UI;

/// <summary>One record of a leaderboard list: a frame, the rank, name and score, and the mark of the player's own row. Rows cannot be clicked.</summary>
public class LeaderboardRecordView : UIView
{
    public Image? frameImage;
    public Label? rankText;
    public Label? nameText;
    public Label? scoreText;

    /// <summary>Shown on the local player's row.</summary>
    public GameObject? selectionObject;

    public override Action[] GetButtonActions() => [];

    public void Setup(string rank, string playerName, string score, int textSize, Color frameColor, Color textColor, bool selected)
    {
        Write(rankText, rank, textSize, textColor);
        Write(nameText, playerName, textSize, textColor);
        Write(scoreText, score, textSize, textColor);
        if (frameImage.IsAlive()) frameImage!.Color = frameColor;
        if (selectionObject.IsAlive()) selectionObject!.SetActive(selected);
    }

    private static void Write(Label? label, string text, int size, Color color)
    {
        if (!label.IsAlive()) return;
        label!.Text = text;
        label.FontSize = size;
        label.Color = color;
    }
}

/// <summary>The row of a full scope page: a reward icon can take the place of the rank.</summary>
public class LeaderboardRecordFullView : LeaderboardRecordView
{
    public Image? rewardImage;

    /// <summary>As the plain setup; with an icon the rank text is hidden and the icon shown, without one the other way round.</summary>
    public void Setup(string rank, string playerName, string score, int textSize, Color frameColor, Color textColor, bool selected, Sprite? rewardIcon)
    {
        Setup(rank, playerName, score, textSize, frameColor, textColor, selected);
        if (rankText.IsAlive()) rankText!.GameObject.SetActive(rewardIcon is null);
        if (!rewardImage.IsAlive()) return;
        rewardImage!.GameObject.SetActive(rewardIcon is not null);
        rewardImage.Sprite = rewardIcon;
    }
}

/// <summary>The colours and text sizes of leaderboard rows, one asset reached through the registry.</summary>
public sealed class LeaderboardRecordViewConfigProvider : ConfigAsset
{
    public Color oddBackgroundColor = Color.White;
    public Color evenBackgroundColor = Color.White;
    public Color playerTextColor = Color.White;
    public Color nonPlayerTextColor = Color.White;

    /// <summary>Font size of the rows of the preview cards.</summary>
    public int previewTextSize;

    /// <summary>Font size of the rows of the full scope pages.</summary>
    public int fullsizeTextSize;

    public int GetTextSize(bool preview) => preview ? previewTextSize : fullsizeTextSize;

    /// <summary>The frame of rows 1, 3, 5, … when <paramref name="odd"/>, else of rows 2, 4, 6, ….</summary>
    public Color GetBackgroundColor(bool odd) => odd ? oddBackgroundColor : evenBackgroundColor;

    public Color GetTextColor(bool isPlayer) => isPlayer ? playerTextColor : nonPlayerTextColor;
}
