using System.Reflection;
using Pounce.Engine;
using Pounce.Multiplayer;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Architecture;

/// <summary>The layers' boundaries, read from what each built assembly actually references.</summary>
public sealed class AssemblyReferenceTests
{
    private static HashSet<string> ReferencesOf(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(a => a.Name!).ToHashSet(StringComparer.Ordinal);

    public static TheoryData<string, string> Forbidden() => new()
    {
        // The engine knows nothing of the game, of the window backend or of the services.
        { "Pounce.Engine", "Pounce.Game" },
        { "Pounce.Engine", "Pounce.Demos" },
        { "Pounce.Engine", "Pounce.Engine.Raylib" },
        { "Pounce.Engine", "Raylib-cs" },
        { "Pounce.Engine", "Pounce.Multiplayer" },
        { "Pounce.Engine", "Pounce.Backend.Client" },
        // The game talks to the services through their clients only, and draws through the engine.
        { "Pounce.Game", "Pounce.Backend" },
        { "Pounce.Game", "Pounce.Multiplayer.Server" },
        { "Pounce.Game", "Pounce.Server" },
        { "Pounce.Game", "Pounce.Engine.Raylib" },
        { "Pounce.Game", "Raylib-cs" },
        { "Pounce.Game", "Pounce.Demos" },
        // Package internals of the engine stay inside the engine.
        { "Pounce.Game", "Jitter2" },
        { "Pounce.Game", "StbImageSharp" },
        { "Pounce.Game", "StbImageWriteSharp" },
        { "Pounce.Game", "LiteNetLib" },
        { "Pounce.Game", "Microsoft.Data.Sqlite" },
        { "Pounce.Game", "Npgsql" },
        // The demo scenes are a game client like any other.
        { "Pounce.Demos", "Pounce.Multiplayer.Server" },
        { "Pounce.Demos", "Pounce.Backend" },
        // The room client and wire format do not carry the server.
        { "Pounce.Multiplayer", "Pounce.Multiplayer.Server" },
    };

    private static readonly Dictionary<string, Assembly> s_assemblies = new[]
    {
        typeof(EngineRuntime).Assembly,
        typeof(GameContent).Assembly,
        typeof(DemoContent).Assembly,
        typeof(NetworkClient).Assembly,
    }.ToDictionary(a => a.GetName().Name!, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_does_not_reference_what_its_layer_must_not_know(string assembly, string forbidden)
    {
        var references = ReferencesOf(s_assemblies[assembly]);
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void The_engine_references_only_the_framework_and_its_own_packages()
    {
        var pounce = ReferencesOf(typeof(EngineRuntime).Assembly).Where(n => n.StartsWith("Pounce", StringComparison.Ordinal));
        Assert.Empty(pounce);
    }

    [Fact]
    public void Demo_scenes_live_in_the_demo_project()
    {
        // Pounce.Sandbox is the demos' namespace; of the game's own scenes only the content download screen shares it.
        var misplaced = typeof(GameContent).Assembly.GetTypes()
            .Where(t => t.Namespace == "Pounce.Sandbox" && typeof(ISceneDefinition).IsAssignableFrom(t) && t != typeof(ContentDownloadScene))
            .Select(t => t.Name)
            .ToArray();
        Assert.Empty(misplaced);
    }

    [Fact]
    public void The_game_alone_registers_no_demo_scene()
    {
        using var host = new Pounce.Testing.TestHost();
        GameContent.Register(host.Content);
        Assert.False(host.Content.Contains(SandboxScene.Key));
        Assert.False(host.Content.Contains(CatTestRoomScene.Key));
        Assert.True(host.Content.Contains(GameContent.StartScene));
    }
}
