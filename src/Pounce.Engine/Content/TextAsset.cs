namespace Pounce.Engine;

/// <summary>Text loaded from a data file.</summary>
public sealed class TextAsset(string text) : EngineObject
{
    public string Text { get; } = text;
    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);
}
