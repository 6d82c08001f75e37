using System.Net;
using System.Net.Sockets;
using Pounce.Engine;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Sandbox;

public sealed class NetworkPanelTests
{
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>One game window: a sandbox-like scene with a moving capsule and the panel.</summary>
    private static void RunWindow(int port, Vector3 start, ManualResetEventSlim connected, ManualResetEventSlim stop, List<Vector3> seen)
    {
        using var host = new TestHost();
        host.Runtime.SetState<IRoomServerLauncher>(new EmbeddedRoomServerLauncher());
        SandboxNetworkPanel? panel = null;
        Transform? cat = null;
        host.LoadScene(b =>
        {
            cat = b.Create("cat").Transform;
            cat.Position = start;
            panel = b.Create("net").AddComponent<SandboxNetworkPanel>();
            panel.Tracked = cat;
            panel.Port = port;
            panel.SendInterval = 0f;
        });
        host.Input.Press(KeyCode.N);
        host.Step(2);
        host.Input.Release(KeyCode.N);
        // Packets need wall-clock time; the frame budget bounds the wait.
        // The capsule sways a little around its start, so however long joining
        // takes, the other window still finds it near where it began.
        var deadline = DateTime.UtcNow.AddSeconds(40);
        var frame = 0;
        while (!stop.IsSet && DateTime.UtcNow < deadline)
        {
            host.Step();
            if (panel!.Client is { InRoom: true }) connected.Set();
            cat!.Position = start + new Vector3(0.05f * MathF.Sin(++frame * 0.1f), 0, 0);
            foreach (var ghost in panel.Ghosts.Values)
                lock (seen) seen.Add(ghost.Transform.Position);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Two_windows_join_the_sandbox_room_and_see_each_others_capsule_move()
    {
        var port = FreeUdpPort();
        var seenByA = new List<Vector3>();
        var seenByB = new List<Vector3>();
        using var aConnected = new ManualResetEventSlim();
        using var bConnected = new ManualResetEventSlim();
        using var stop = new ManualResetEventSlim();
        var a = new Thread(() => RunWindow(port, new Vector3(1, 0, 0), aConnected, stop, seenByA));
        a.Start();
        Assert.True(aConnected.Wait(TimeSpan.FromSeconds(30)), "the first window joined");
        var b = new Thread(() => RunWindow(port, new Vector3(-1, 0, 0), bConnected, stop, seenByB));
        b.Start();
        var seenDeadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < seenDeadline)
        {
            lock (seenByA)
                lock (seenByB)
                    // Waits for the condition the last check reads (B saw A's capsule at two places), not for a sample count:
                    // a slow window can repeat one received position many frames in a row.
                    if (seenByA.Count > 5 && seenByB.Count > 5 && seenByB.Max(p => p.X) > seenByB.Min(p => p.X)) break;
            Thread.Sleep(10);
        }
        stop.Set();
        a.Join();
        b.Join();
        lock (seenByA) Assert.Contains(seenByA, p => p.X < -0.9f);
        lock (seenByB) Assert.Contains(seenByB, p => p.X > 0.9f);
        // The remote capsule moves as its window moves it.
        Assert.True(seenByB.Max(p => p.X) > seenByB.Min(p => p.X));
    }
}
