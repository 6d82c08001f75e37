/*
 * Checks when AsyncOperation raises Completed, by setting results by hand without a host or
 * frames.
 */
namespace Pounce.Engine.Tests.Content;

public sealed class OperationEventTests
{
    [Fact]
    public void A_completed_handler_that_was_removed_is_not_called()
    {
        var op = new AsyncOperation<int>();
        var calls = 0;
        void Handler(AsyncOperation<int> _) => calls++;
        op.Completed += Handler;
        op.Completed -= Handler;

        op.SetResult(3);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Completed_handlers_run_once_and_late_ones_at_once()
    {
        var op = new AsyncOperation<int>();
        var seen = new List<int>();
        op.Completed += o => seen.Add(o.Result);
        op.SetResult(5);
        // The first result stands, so this call changes nothing. The handler added next runs
        // during its subscription and records 5 * 10 = 50.
        op.SetResult(6);
        op.Completed += o => seen.Add(o.Result * 10);

        Assert.Equal([5, 50], seen);
    }
}
