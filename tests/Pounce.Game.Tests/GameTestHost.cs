using DependencyInjection;
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests;

/// <summary>A headless run with a registry configuration of the test's own choosing.</summary>
internal static class GameTestHost
{
    /// <summary>A host whose "DependenciesConfig" holds <paramref name="entries"/> (built lazily, so entries may load templates).</summary>
    public static TestHost Create(Func<ContentCatalog, DependencyConfig[]> entries)
    {
        var host = new TestHost();
        host.Content.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig { dependencies = entries(host.Content) }, builtIn: true);
        return host;
    }

    /// <summary>A host with the game's own content and registry, and the demo scenes, as the desktop app has them.</summary>
    public static TestHost CreateWithGameContent()
    {
        var host = new TestHost();
        RegisterAppContent(host.Content);
        return host;
    }

    /// <summary>What the desktop app registers: the game's content and the demo scenes.</summary>
    public static void RegisterAppContent(ContentCatalog catalog)
    {
        GameContent.Register(catalog);
        DemoContent.Register(catalog);
    }

    public static DependencyConfig Entry<T>(EngineObject? template = null, string? reference = null, bool unique = false, bool persistent = false, bool unloadOnHide = false) => new()
    {
        typeName = typeof(T).FullName!,
        templateObject = template,
        reference = reference is null ? null : new AssetReference(reference),
        isUnique = unique,
        isPersistent = persistent,
        unloadOnViewDeactivation = unloadOnHide,
    };

    /// <summary>Registers a template whose root carries a <typeparamref name="T"/> and returns that component.</summary>
    public static T Template<T>(ContentCatalog catalog, string key, Action<GameObject, T>? build = null) where T : Component, new()
    {
        catalog.RegisterTemplate(key, () =>
        {
            var root = new GameObject(key);
            var c = root.AddComponent<T>();
            build?.Invoke(root, c);
            return root;
        });
        return catalog.Load<GameObject>(key).GetComponent<T>()!;
    }

    public static IEnumerable<string> Messages(this TestHost host) => host.LogLines.Lines.Select(l => l.Message);

    public static IEnumerable<string> Warnings(this TestHost host) => host.LogLines.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);
}
