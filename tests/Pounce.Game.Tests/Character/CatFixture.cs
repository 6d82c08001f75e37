using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

/// <summary>Input values a test sets directly, read by the cat through <see cref="InputQuery"/>.</summary>
internal sealed class FakeInput : IInputSource
{
    public Vector2 Move { get; set; }
    public bool IsAiming { get; set; }
    public Vector2 Aim { get; set; }
    public bool Jump { get; set; }
    public bool Attack { get; set; }
    public bool Action { get; set; }
}

/// <summary>A headless run with the game's content, a floor, and a cat with a skin standing on it.</summary>
internal sealed class CatFixture : IDisposable
{
    public TestHost Host { get; }
    public FakeInput Input { get; } = new();
    public CharacterRootController Cat { get; private set; } = null!;
    public SkinController Skin { get; private set; } = null!;
    public Transform Spawn { get; private set; } = null!;

    public CatFixture(Action<SceneBuilder>? extra = null, Vector3? spawn = null, bool fakeInput = true)
    {
        Host = GameTestHost.CreateWithGameContent();
        if (fakeInput) InputQuery.Override = Input;
        Host.LoadScene(b =>
        {
            Box(b, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            var point = b.Create("SpawnPoint");
            point.Transform.Position = spawn ?? Vector3.Zero;
            Spawn = point.Transform;
            extra?.Invoke(b);
        });
        Cat = SpawnCat(Spawn);
        Host.Step(2);
    }

    /// <summary>What the player factory does: the root, the skin under it, the spawn point.</summary>
    /// <summary>A second cat at <paramref name="position"/>, with its own spawn point.</summary>
    public CharacterRootController SpawnCatAt(Vector3 position, string skinId)
    {
        var point = Host.Create("Second Spawn").Transform;
        point.Position = position;
        return SpawnCat(point, skinId);
    }

    public CharacterRootController SpawnCat(Transform spawn, string skinId = "skin_tabby_ginger")
    {
        var root = EngineObject.Instantiate(Host.Content.Load<GameObject>(CatCharacter.Key), spawn.Position, spawn.Rotation);
        var cat = root.GetComponent<CharacterRootController>()!;
        var skin = EngineObject.Instantiate(Host.Content.Load<GameObject>(skinId), root.Transform, false).GetComponent<SkinController>()!;
        cat.SetSkin(skin);
        cat.SpawnPoint = spawn;
        Skin = skin;
        return cat;
    }

    public static GameObject Box(SceneBuilder b, string name, Vector3 position, Vector3 size, int layer = 0, string? tag = null)
    {
        var go = b.Create(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.Layer = layer;
        if (tag is not null) go.Tag = tag;
        go.IsStatic = true;
        return go;
    }

    /// <summary>Steps physics-sized frames until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600) => Host.StepUntil(condition, what, maxFrames);

    // The input override, the multiplayer state and every other per-run value go with the run.
    public void Dispose() => Host.Dispose();
}
