/*
 * Checks that an exception thrown by work sent to the main thread reaches the sending thread with
 * the stack trace of the place that threw it.
 */
using System.Runtime.CompilerServices;

namespace Pounce.Engine.Tests.Core;

public class MainThreadContextTests
{
    /// <summary>
    /// Inlining could remove this method's frame from the stack trace, which the last assertion
    /// searches for by name.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailOnTheMainThread() => throw new InvalidOperationException("main-thread failure");

    [Fact]
    public void A_send_from_another_thread_rethrows_the_main_threads_failure_with_its_own_stack_trace()
    {
        var context = new MainThreadContext();
        Exception? caught = null;
        var sender = new Thread(() =>
        {
            try
            {
                context.Send(_ => FailOnTheMainThread(), null);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        sender.Start();
        // Send waits for its callback, which runs in Pump on this thread, so a plain Join here
        // would wait forever.
        while (sender.IsAlive)
        {
            context.Pump();
            Thread.Yield();
        }
        var failure = Assert.IsType<InvalidOperationException>(caught);
        Assert.Equal("main-thread failure", failure.Message);
        Assert.Contains(nameof(FailOnTheMainThread), failure.StackTrace);
    }
}
