// Each test runs real sockets and time-outs on loopback; one at a time keeps them clear of each other's load.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
