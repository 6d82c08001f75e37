/*
 * Checks that markup is stripped from log text exactly where a label would apply it, and that the
 * console sink strips it while the memory sink stores it as written.
 */
namespace Pounce.Engine.Tests.Core;

public class RichTextLogTests
{
    /// <summary>
    /// Unknown tags and loose angle brackets stay. A colour that cannot be parsed leaves its
    /// opening tag in the text, while the closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("<b>[GameView.UI]</b> Loading", "[GameView.UI] Loading")]
    [InlineData("<color=#FF0000>red</color> and <color=yellow>yellow</color>", "red and yellow")]
    [InlineData("<size=16><i>small</i></size>", "small")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("List<int> <unknown> <color=notacolor>x</color>", "List<int> <unknown> <color=notacolor>x")]
    [InlineData("", "")]
    public void Strip_takes_out_only_the_tags_a_label_applies(string text, string plain)
        => Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void The_console_sink_writes_plain_text_while_other_sinks_keep_the_markup()
    {
        var memory = new MemoryLogSink();
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            new ConsoleLogSink().Write(LogType.Log, "<b>[Localization]</b> Language: <color=#9AA0B4>English</color>", null);
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is restored even when the write
            // throws.
            Console.SetOut(before);
        }
        memory.Write(LogType.Log, "<b>[Localization]</b> Language", null);
        // Contains allows for other text before the message, but the line has to end right after
        // it.
        Assert.Contains("[Localization] Language: English" + Environment.NewLine, output.ToString());
        Assert.Equal("<b>[Localization]</b> Language", memory.Lines.Single().Message);
    }
}
