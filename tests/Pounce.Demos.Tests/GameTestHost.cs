using System.Text.RegularExpressions;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests;

/// <summary>A headless run with what the desktop app registers: the game's content and the demo scenes.</summary>
internal static class GameTestHost
{
    private static readonly Regex s_markup = new("<[^>]+>", RegexOptions.Compiled);

    public static TestHost CreateWithGameContent()
    {
        var host = new TestHost();
        GameContent.Register(host.Content);
        DemoContent.Register(host.Content);
        return host;
    }

    /// <summary>The log lines without rich-text markup and without the category prefix.</summary>
    public static string[] PlainLines(this TestHost host)
        => host.LogLines.Lines.Select(l => s_markup.Replace(l.Message, string.Empty)).Select(StripCategory).ToArray();

    private static string StripCategory(string line)
        => line.StartsWith('[') && line.IndexOf("] ", StringComparison.Ordinal) is var end and > 0 ? line[(end + 2)..] : line;
}
