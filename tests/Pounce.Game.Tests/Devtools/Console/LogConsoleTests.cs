/*
 * Follows log lines from the moment they are written, through the page's bounded capture, to the
 * rows that display them. Each test opens the console, writes lines through the static Log, steps
 * the host so that the page can take them in, and then reads the rows or the captured log. Rows
 * are reused, so whether a row is active matters as much as what it says.
 */
using System.Globalization;
using DevelopmentConsole.Console;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Devtools.ConsoleFixture;

namespace Pounce.Game.Tests.Devtools;

/// <summary>The log page: every line captured into a bounded ring, shown through reused rows, searched in any case.</summary>
public sealed class LogConsoleTests
{
    /// <summary>
    /// Inactive rows are passed over because a reused row can be hidden while others show. Null
    /// means that no visible row has this title.
    /// </summary>
    private static ConsoleEntryView? RowOf(ConsoleContentView page, string title)
        => page.logs.FirstOrDefault(r => r.GameObject.ActiveSelf && r.Title == title);

    [Fact]
    public void A_warning_shows_with_its_colour_and_time_and_a_search_finds_a_stack_trace_in_any_case()
    {
        using var host = Host();
        var console = Open(host);
        var page = ShowPage<ConsoleContentView>(host, console);
        Log.Warning("The vase on the shelf wobbles");
        Log.Write(LogType.Error, "The cat fell off the sofa", "at Living.Room() NullReferenceException");
        host.Step(2);

        var warning = RowOf(page, "The vase on the shelf wobbles");
        Assert.NotNull(warning);
        // The colours are indexed by the numeric value of LogType, so their order must match the
        // enum.
        Assert.Equal(page.typeColors[(int)LogType.Warning], warning!.TypeColor);
        Assert.Matches(@"^\d\d:\d\d$", warning.TimeStamp);
        // The stamp begins with the minute, not the hour: a line written at 14:07 starts with 07.
        Assert.Equal(DateTime.Now.ToString("mm", CultureInfo.InvariantCulture), warning.TimeStamp[..2], StringComparer.Ordinal);
        Assert.NotNull(RowOf(page, "The cat fell off the sofa"));

        // The text occurs only in the stack trace, as part of NullReferenceException, so a hit
        // proves that traces are searched and case is ignored.
        page.searchField!.Text = "NULL";
        Click(host, page.buttons[0]);
        host.Step();
        Assert.Equal(["The cat fell off the sofa"], page.logs.Where(r => r.GameObject.ActiveSelf).Select(r => r.Title));
        Assert.Equal("at Living.Room() NullReferenceException", RowOf(page, "The cat fell off the sofa")!.FullMessage);

        // What comes after a search shows whatever it was; showing all again brings the rest back.
        Log.Info("A later line");
        host.Step(2);
        Assert.NotNull(RowOf(page, "A later line"));
        // Button 1 shows everything again and also empties the search field.
        Click(host, page.buttons[1]);
        host.Step();
        Assert.NotNull(RowOf(page, "The vase on the shelf wobbles"));
        Assert.Equal(string.Empty, page.searchField.Text);
    }

    [Fact]
    public void The_ring_keeps_the_newest_lines_and_the_page_reuses_its_rows()
    {
        using var host = Host();
        var console = Open(host);
        var page = ShowPage<ConsoleContentView>(host, console);
        // A copy of the rows as they are before the burst, compared later to show that 3000 lines
        // created no new ones.
        var rows = page.logs.ToArray();
        Assert.Equal(page.rowCount, rows.Length);

        for (var batch = 0; batch < 5; batch++)
        {
            // Five batches of 600 give burst 0 to burst 2999. With burst 1000 the oldest one kept,
            // the newest 2000 remain.
            for (var i = 0; i < 600; i++) Log.Info("burst " + (batch * 600 + i).ToString(CultureInfo.InvariantCulture));
            host.Step();
        }
        host.Step();
        var log = page.Captured;
        Assert.Equal(ConsoleLog.DefaultCapacity, log.Count);
        Assert.DoesNotContain(Enumerable.Range(0, log.Count), i => log[i].Message == "burst 999");
        Assert.Contains(Enumerable.Range(0, log.Count), i => log[i].Message == "burst 1000");
        Assert.Equal(rows, page.logs);
        Assert.Equal(rows.Length, page.logsContainer!.Transform.ChildCount);
        // At the bottom the page follows the newest line.
        Assert.Equal("burst 2999", page.logs.Last(r => r.GameObject.ActiveSelf).Title);

        // Button 2 clears both the captured log and the rows. Only burst lines are looked for, so
        // other lines may be present.
        Click(host, page.buttons[2]);
        host.Step();
        Assert.DoesNotContain(Enumerable.Range(0, log.Count), i => log[i].Message.StartsWith("burst", StringComparison.Ordinal));
        Assert.DoesNotContain(page.logs, r => r.GameObject.ActiveSelf && r.Title.StartsWith("burst", StringComparison.Ordinal));
    }

    [Fact]
    public void Expanding_an_entry_shows_its_whole_message_and_stack_trace()
    {
        using var host = Host();
        var console = Open(host);
        var page = ShowPage<ConsoleContentView>(host, console);
        Log.Write(LogType.Exception, "Two lines\nof message", "at Kitchen.Sink()");
        host.Step(2);
        var row = RowOf(page, "Two lines\nof message");
        Assert.NotNull(row);
        EventSystem.Current!.SimulateToggle(row!.expandToggle!, true);
        // The details join message and stack trace with a line break, while the row's title keeps
        // the message's own break.
        Assert.Equal("Two lines\nof message\nat Kitchen.Sink()", page.detailsText!.Text);
    }

    [Fact]
    public void Lines_of_another_run_in_the_same_process_are_not_captured()
    {
        using var host = Host();
        var console = Open(host);
        var page = LogPage(console);
        // Another game on its own thread, as parallel tests run: the engine hands its lines to every listener.
        var other = new Thread(() =>
        {
            using var second = new TestHost();
            Log.Info("a line of another game");
            second.Step(2);
        });
        other.Start();
        // Waiting for the thread ensures that the foreign line has been written before this host
        // steps, so its absence below is not a matter of timing.
        other.Join();
        host.Step(2);
        var log = page.Captured;
        Assert.DoesNotContain(Enumerable.Range(0, log.Count), i => log[i].Message == "a line of another game");
    }
}
