/*
 * Checks which log lines are written and in what form, for Logger with its configurable category
 * rules and for VorlaneLogger with its listeners. Most tests pass a LogConfig through a helper
 * that initialises it and registers it in a host, then log a line and search the messages the host
 * captured. Tests of the rules themselves question the config directly, without a host. The last
 * ones run the console commands for log categories and read their descriptions.
 */
using System.Text.RegularExpressions;
using CommonUtils;
using CommonUtils.Debug;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.GameTestHost;

namespace GameData
{
    /// <summary>
    /// Its namespace begins with Game but has no dot after it, which tests how rule names are
    /// matched.
    /// </summary>
    internal sealed class DataCaller;
}

namespace Pounce.Game.Tests.Core
{
    public sealed class LoggingTests
    {
        /// <summary>
        /// Init comes before the host is created, so the rules are ready when the config is
        /// registered.
        /// </summary>
        private static TestHost HostWith(LogConfig config)
        {
            config.Init();
            return Create(_ => [Entry<LogConfig>(config)]);
        }

        /// <summary>
        /// The two flags of each rule are opposites, and these runs follow the second: GameLogic
        /// (false, true) is written, Game (true, false) is not. GameLogic also begins with Game,
        /// yet its own rule decides.
        /// </summary>
        private static LogConfig BuildRules(bool logCategory = true, bool useLogger = true, bool global = true) => new()
        {
            useLogger = useLogger,
            globalLoggingEnabled = global,
            logCategory = logCategory,
            logData =
            [
                new LogConfig.LogData(string.Empty, true, false),
                new LogConfig.LogData("GameLogic", false, true),
                new LogConfig.LogData("Game", true, false),
            ],
        };

        /// <summary>
        /// GameView.UI and GameData have no rule of their own, but both begin with Game and take
        /// its rule, so neither is written. The match is on leading text, not on whole namespace
        /// parts.
        /// </summary>
        [Theory]
        [InlineData(typeof(GameLogic.LoadSceneInitializer), true)]
        [InlineData(typeof(GameView.UI.View), false)]
        [InlineData(typeof(GameData.DataCaller), false)]
        [InlineData(typeof(InitializationPipeline), false)]
        [InlineData(typeof(ConsoleCommands), true)]
        public void CategoryRulesDecideWhatABuildWrites(Type caller, bool written)
        {
            using var host = HostWith(BuildRules());
            Logger.Log(caller, "hello");
            var expected = "<b>[" + (caller.Namespace ?? "(No namespace)") + "]</b> hello";
            Assert.Equal(written, host.Messages().Contains(expected));
            // Counting by the ending also catches a line written twice or under another prefix,
            // which the exact match above would miss.
            Assert.Equal(written ? 1 : 0, host.Messages().Count(m => m.EndsWith("hello")));
        }

        [Fact]
        public void WithoutCategoryPrefixTheSameFilterApplies()
        {
            using var host = HostWith(BuildRules(logCategory: false));
            Logger.Log(typeof(GameLogic.LoadSceneInitializer), "a");
            Logger.Log(typeof(GameView.UI.View), "b");
            // Contains compares whole messages here, so the entry must be exactly "a", with no
            // category in front.
            Assert.Contains("a", host.Messages());
            Assert.DoesNotContain("b", host.Messages());
        }

        [Fact]
        public void WithoutTheLoggerEveryLineIsWrittenUnprefixedEvenWhenLoggingIsOff()
        {
            // The Game rule and the global switch would each hold this line back, so its
            // appearance shows that useLogger false bypasses both.
            using var host = HostWith(BuildRules(useLogger: false, global: false));
            Logger.Log(typeof(GameView.UI.View), "plain");
            Assert.Contains("plain", host.Messages());
        }

        [Fact]
        public void GlobalSwitchOffWritesNothing()
        {
            // The same caller is written under these rules when the global switch is on, so only
            // the switch can be stopping it here.
            using var host = HostWith(BuildRules(global: false));
            Logger.Log(typeof(ConsoleCommands), "nothing");
            Assert.DoesNotContain(host.Messages(), m => m.Contains("nothing"));
        }

        [Fact]
        public void LogOfAnInstanceUsesItsRunTimeClass()
        {
            using var host = HostWith(new LogConfig());
            // Declared as object, so a logger that went by the static type would print System and
            // not GameData.
            object caller = new GameData.DataCaller();
            Logger.Log(caller, "x");
            Assert.Contains("<b>[GameData]</b> x", host.Messages());
        }

        [Fact]
        public void RulesWithoutAnEmptyFirstCategoryHaveNoRuleForClassesWithoutNamespace()
        {
            var config = new LogConfig { logData = [new LogConfig.LogData("Game", false, false)] };
            config.Init();
            // With no empty category in first place, Init leaves this rule null, and the empty
            // namespace then counts as enabled. GameLogic and GameData still fall under Game,
            // which is off.
            Assert.Null(config.undefinedLogData);
            Assert.True(config.IsLogEnabled(string.Empty));
            Assert.False(config.IsLogEnabled("GameLogic"));
            Assert.False(config["GameData"]);
        }

        [Fact]
        public void ValidateMovesTheEmptyCategoryRuleToTheFront()
        {
            // The empty rule starts second, so Validate has to move it; its false flags then
            // answer for the empty namespace.
            var config = new LogConfig { logData = [new LogConfig.LogData("A", true, true), new LogConfig.LogData(string.Empty, false, false)] };
            config.Validate();
            Assert.Equal(string.Empty, config.logData[0].category);
            Assert.False(config.IsLogEnabled(string.Empty));
        }

        [Fact]
        public void VorlaneLineWithoutContentShowsTheTimeAndNull()
        {
            using var host = HostWith(new LogConfig());
            VorlaneLogger.MessageLoggedEventArgs? seen = null;
            // Kept in a variable so that the same delegate can be removed in the finally block;
            // the event is static and would otherwise keep the handler after the test.
            EventHandler<VorlaneLogger.MessageLoggedEventArgs> handler = (_, e) => seen = e;
            VorlaneLogger.MessageLogged += handler;
            try
            {
                VorlaneLogger.Log(VorlaneLogger.LogLevel.Debug, (object?)null, VorlaneLogger.LogCategory.None);
            }
            finally
            {
                VorlaneLogger.MessageLogged -= handler;
            }
            // The line must open with a bracket and end in (null), the text written for null
            // content; the listener must get the same ending.
            Assert.Contains(host.Messages(), m => Regex.IsMatch(m, @"^\[.+\] \(null\)$"));
            Assert.NotNull(seen);
            Assert.EndsWith("] (null)", seen!.Message);
        }

        [Fact]
        public void AFailingListenerNeitherBreaksTheCallerNorSilencesTheOtherListeners()
        {
            using var host = HostWith(new LogConfig());
            // Both listeners react only to this text, so any other line passing through the shared
            // event neither throws nor is counted.
            const string marker = "listener-failure-probe";
            var seen = new List<string>();
            EventHandler<VorlaneLogger.MessageLoggedEventArgs> failing = (_, e) =>
            {
                if (e.Message.Contains(marker)) throw new InvalidOperationException("console view gone");
            };
            EventHandler<VorlaneLogger.MessageLoggedEventArgs> recording = (_, e) =>
            {
                if (e.Message.Contains(marker)) seen.Add(e.Message);
            };
            // The failing listener is subscribed first on purpose: a plain event call would stop
            // at its exception and never reach the recording one.
            VorlaneLogger.MessageLogged += failing;
            VorlaneLogger.MessageLogged += recording;
            try
            {
                VorlaneLogger.LogError(marker, VorlaneLogger.LogCategory.Backend);
            }
            finally
            {
                VorlaneLogger.MessageLogged -= failing;
                VorlaneLogger.MessageLogged -= recording;
            }
            Assert.Single(seen);
            // The exception is kept from the caller but not lost: it has to appear in the log as
            // an exception entry.
            Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Exception && l.Message.Contains("console view gone"));
        }

        [Fact]
        public void VorlaneCategoryIsWrittenUpperCase()
        {
            using var host = HostWith(new LogConfig());
            VorlaneLogger.LogWarning("down", VorlaneLogger.LogCategory.Backend);
            Assert.Contains(host.Warnings(), m => m.EndsWith("] [BACKEND] down"));
        }

        [Fact]
        public void DeferredFormCallsItsFunctionAndHasNoTimeStamp()
        {
            using var host = HostWith(new LogConfig());
            VorlaneLogger.Log(() => "late", VorlaneLogger.LogCategory.Ads);
            // The whole message is compared, so a time stamp in front would fail the check.
            Assert.Contains("[ADS] late", host.Messages());
        }

        /// <summary>
        /// The first two arguments differ in case and both are accepted, so case does not matter;
        /// foo is no category.
        /// </summary>
        [Theory]
        [InlineData("analytics", false)]
        [InlineData("Network", false)]
        [InlineData("foo", true)]
        public void LogCommandsOnlyValidateTheCategory(string argument, bool rejected)
        {
            using var host = HostWith(new LogConfig());
            Assert.True(ConsoleCommands.Execute("enable-log", argument));
            Assert.True(ConsoleCommands.Execute("disable-log", argument));
            // Execute returns true even for a rejected category. Each of the two commands logs the
            // error once, which makes 2 for foo.
            Assert.Equal(rejected ? 2 : 0, host.Errors.Count(e => e.EndsWith("Invalid category: " + argument)));
        }

        [Fact]
        public void LogCommandsCarryTheirDescriptions()
        {
            Assert.True(ConsoleCommands.TryGet("enable-log", out var enable));
            Assert.Equal("Enable output of logs in given category", enable.Description);
            Assert.True(ConsoleCommands.TryGet("disable-log", out var disable));
            Assert.Equal("Disable output of logs in given category", disable.Description);
        }
    }
}
