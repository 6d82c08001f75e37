namespace GameLogic.Character;

/// <summary>The world-space label over another player's cat (the nickname view implements it).</summary>
public interface INicknameLabel
{
    /// <summary>Sets the shown nickname (applying the language's font).</summary>
    void SetText(string text);

    void SetCrownVisible(bool visible);
}
