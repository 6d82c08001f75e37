/*
 * Validates the shipped dependency configuration against the real game content. The first test
 * resolves every entry's type name and checks that its template, asset or scene role fits that
 * type. The second loads three loading screens through the registry and checks how their views are
 * attached.
 */
using DependencyInjection;
using Pounce.Engine;

namespace Pounce.Game.Tests.Core;

public sealed class GameRegistryContentTests
{
    [Fact]
    public void EveryEntryNamesAGameTypeAndItsTemplateOrReferenceServesThatType()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var config = DependenciesConfig.LoadFromResources();
        // Entries sharing a type name would collapse into one named entry, so equal counts show
        // that no name is repeated.
        Assert.Equal(config.dependencies.Length, config.namedDependencies.Count);
        var assembly = typeof(GameContent).Assembly;
        // Entries joined by another assembly (the test scenes') name that assembly's types; every other entry is the game's.
        var added = RegistryEntrySet.Collect(host.Content).Select(e => e.typeName).ToHashSet(StringComparer.Ordinal);
        // An empty set would pass unnoticed and leave the other assembly's branch below
        // unexercised.
        Assert.NotEmpty(added);
        foreach (var entry in config.dependencies)
        {
            var type = added.Contains(entry.typeName)
                ? typeof(Pounce.Sandbox.DemoContent).Assembly.GetType(entry.typeName)
                : assembly.GetType(entry.typeName);
            Assert.True(type is not null, $"No game type is named '{entry.typeName}'.");
            if (!entry.IsAddressable)
            {
                Assert.IsAssignableFrom(type!, entry.templateObject);
                continue;
            }
            // With no template and no reference, nothing can be instantiated. Such an entry relies
            // on an instance placed in a scene, hence the unique flag.
            if (entry.reference is null)
            {
                Assert.True(entry.isUnique, $"'{entry.typeName}' is a scene instance and must be unique.");
                continue;
            }
            var key = entry.reference.RuntimeKey;
            if (host.Content.Describe(key)?.Kind != ContentKind.Template)
            {
                // Configuration assets are the registered type themselves.
                Assert.IsAssignableFrom(type!, host.Content.Load<EngineObject>(key));
                continue;
            }
            var template = host.Content.Load<GameObject>(key);
            // GetComponent looks at the root object only, so a component sitting on a child fails
            // here.
            Assert.True(template.GetComponent(type!) is not null, $"The template '{key}' has no {type!.Name} on its root.");
        }
        // Content problems that were logged but not thrown during the loop are caught here.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ScreenContainersPointAtTheirViewOnAChild()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var loading = Dependencies.Load<GameView.UI.LoadingViewContainer>()!;
        var light = Dependencies.Load<GameView.UI.LoadingLightViewContainer>()!;
        var download = Dependencies.Load<GameView.UI.LoadingAddressablesViewContainer>()!;
        foreach (var (container, view) in new (Component, Component?)[] { (loading, loading.view), (light, light.view), (download, download.view) })
        {
            Assert.NotNull(view);
            Assert.Same(container.Transform, view!.Transform.Parent);
            // The views must start hidden, so loading a container does not by itself put its
            // screen up.
            Assert.False(((GameView.UI.View)view).IsShown);
        }
    }
}
