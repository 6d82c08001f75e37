/*
 * Checks skins, the items worn on them, the cat template and the nickname label. The equipment
 * tests get a live skin from Start, build items with Item and compare the skin's containers and
 * renderer list before and after. The template tests load content objects and check that the parts
 * other code reaches for are present. The nickname tests put a recording label on a cat and read
 * back what it was told.
 */
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

/// <summary>Placing data of a test item: the same placing for every container.</summary>
internal sealed class FixedPlacing : Component, IEquipmentPlacingConfigs
{
    public Vector3 offset;

    /// <summary>
    /// The character id is ignored. Two equal entries are returned because shoes fill two
    /// containers, while a hat fills one.
    /// </summary>
    public IReadOnlyList<PlacingConfig> GetPlacingConfigs(string? characterId)
        => [new PlacingConfig { offset = offset }, new PlacingConfig { offset = offset }];
}

public class SkinAndContentTests
{
    /// <summary>
    /// Builds an item to wear. Without part names the mesh sits on the root, as for a hat; with
    /// them each part becomes a named child with its own mesh, which shoes need because their
    /// halves are told apart by name.
    /// </summary>
    private static GameObject Item(string name, params string[] parts)
    {
        var root = new GameObject(name);
        root.AddComponent<FixedPlacing>().offset = new Vector3(0f, 0.1f, 0f);
        if (parts.Length == 0)
        {
            root.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            root.AddComponent<MeshRenderer>();
        }
        foreach (var p in parts)
        {
            var child = new GameObject(p);
            // Passing false keeps the child's local pose, so it sits at the root's origin.
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            child.AddComponent<MeshRenderer>();
        }
        return root;
    }

    /// <summary>
    /// Returns a running host with one skin in its scene. The caller owns the host and must dispose
    /// it, which also ends the skin.
    /// </summary>
    private static (TestHost Host, SkinController Skin) Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        SkinController skin = null!;
        // Works on an instance, so equipping does not change the loaded template that other skins
        // are made from.
        host.LoadScene(_ => skin = EngineObject.Instantiate(host.Content.Load<GameObject>("skin_tabby_tuxedo")).GetComponent<SkinController>()!);
        host.Step(2);
        return (host, skin);
    }

    [Fact]
    public void ShoesPutTheLeftAndRightHalvesInTheMatchingContainers()
    {
        var (host, skin) = Start();
        using (host)
        {
            var shoes = Item("Sneakers", "SneakerLeft", "SneakerRight");
            skin.Equip(EquipmentSlot.Shoes, shoes);
            var left = skin.shoesContainers.Single(c => c.Name.Contains("Left"));
            var right = skin.shoesContainers.Single(c => c.Name.Contains("Right"));
            Assert.Equal("SneakerLeft", left.GetChild(0).Name);
            Assert.Equal("SneakerRight", right.GetChild(0).Name);
            // The placing offset ends up on the container, not on the item inside it.
            Assert.Equal(new Vector3(0f, 0.1f, 0f), left.LocalPosition);
        }
    }

    [Fact]
    public void EquippingOverAnItemDropsTheOldRenderersAndHidingTouchesOnlyLiveOnes()
    {
        var (host, skin) = Start();
        using (host)
        {
            // The skin's own renderers are the baseline, so the test holds however many the skin
            // has.
            var count = skin.Renderers.Count;
            skin.Equip(EquipmentSlot.Hat, Item("Beanie"));
            Assert.Equal(count + 1, skin.Renderers.Count);
            skin.Equip(EquipmentSlot.Hat, Item("Crown"));
            // Still one above the baseline: the crown's renderer came in and the beanie's went
            // out. Keeping the old one would give count + 2 and leave a dead renderer in the list.
            Assert.Equal(count + 1, skin.Renderers.Count);
            // The suffix is stripped so that the check holds whether the item itself or an
            // instance of it was placed.
            Assert.Equal("Crown", skin.hatContainers[0].GetChild(0).Name.Replace("(Clone)", ""));
            skin.SetRenderersVisible(false);
            Assert.All(skin.Renderers, r => Assert.False(r.Enabled));
            // Looks the renderer up through the container, so a hat missing from the skin's list
            // would be noticed here.
            Assert.False(skin.hatContainers[0].GetComponentInChildren<Renderer>()!.Enabled);
            skin.ClearSlot(EquipmentSlot.Hat);
            Assert.Equal(count, skin.Renderers.Count);
            Assert.Equal(0, skin.hatContainers[0].ChildCount);
        }
    }

    [Fact]
    public void AnItemWithoutItsHalfFailsAndTheSlotNoneHasNoContainers()
    {
        var (host, skin) = Start();
        using (host)
        {
            // The item has a left half but no right one, and equipping must throw instead of
            // leaving a single shoe on.
            Assert.Throws<InvalidOperationException>(() => skin.Equip(EquipmentSlot.Shoes, Item("Odd", "SneakerLeft")));
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => skin.GetContainers(EquipmentSlot.None));
            // The message has to name the slot, so that a log shows which value was passed.
            Assert.Contains("None", e.Message);
        }
    }

    [Fact]
    public void WithoutANicknamePositionTheLabelSitsAboveTheSkin()
    {
        var (host, skin) = Start();
        using (host)
        {
            // With no anchor set, the label falls back to 0.4 above the skin's own position.
            skin.nicknamePosition = null;
            Assert.Equal(skin.Transform.Position + new Vector3(0f, 0.4f, 0f), skin.NicknameAnchor);
        }
    }

    [Fact]
    public void EverySkinOfTheConfigurationHasATemplateWithTheRig()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Skips the header row and empty lines. The first column is the id, which is also the
        // content key of the template, so a new row in the sheet is tested without a change here.
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "config", "sheets", "skins.csv")).Skip(1).Where(l => l.Length > 0);
        foreach (var id in lines.Select(l => l.Split(',')[0]))
        {
            var skin = host.Content.Load<GameObject>(id).GetComponent<SkinController>();
            Assert.NotNull(skin);
            Assert.NotNull(skin!.attackPlaceholder);
            Assert.NotNull(skin.cameraLookAtTarget);
            Assert.NotNull(skin.waterLinePivot);
            Assert.NotNull(skin.climbCollider);
            Assert.Single(skin.hatContainers);
            Assert.Single(skin.glassesContainers);
            Assert.Single(skin.collarContainers);
            Assert.Equal(2, skin.shoesContainers.Length);
            Assert.NotNull(skin.GetComponent<AnimatonController>()!.animator);
            Assert.NotNull(skin.GetComponent<CharacterSoundController>());
            // These are paths from the skin's root, so a bone that was renamed or moved to another
            // parent fails as well.
            foreach (var bone in new[] { "Body", "Body/Head", "Body/Tail", "Body/FrontLeftLeg", "Body/FrontRightLeg", "Body/BackLeftLeg", "Body/BackRightLeg" })
                Assert.NotNull(skin.Transform.Find(bone));
            var controller = skin.GetComponent<Animator>()!.Controller!;
            // The clips must carry these events by exact name; a skin could look complete and
            // still never report its attack or landing.
            Assert.Contains(controller.AnimationClips, c => c.HasEvent("OnAttack"));
            Assert.Contains(controller.AnimationClips, c => c.HasEvent("OnEndJump"));
        }
    }

    [Fact]
    public void TheCatTemplateCarriesItsRootOnTheTopObjectWithOnePlayerCollider()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var root = host.Content.Load<GameObject>(CatCharacter.Key);
        Assert.Equal("Player", root.Tag);
        var controller = root.GetComponent<CharacterRootController>()!;
        Assert.Same(root.GetComponent<Rigidbody>(), controller.rigidBody);
        Assert.NotNull(controller.attackController);
        Assert.NotNull(controller.climbController);
        Assert.NotNull(controller.waterBuoyancy);
        Assert.NotNull(controller.yMoveCurve);
        // Counts colliders on the root object itself; those of a skin below it are not included.
        Assert.Single(root.GetComponents<Collider>());
        Assert.NotNull(root.GetComponent<RestoreLevelListener>());
    }

    [Fact]
    public void ACatFoundFromAnyOfItsCollidersIsTheLocalOneOffline()
    {
        using var f = new CatFixture();
        // This collider belongs to the skin, so the lookup has to get from there to the cat that
        // wears it.
        var skinCollider = f.Skin.climbCollider!;
        Assert.Same(f.Cat, CommonUtils.CommonExtensions.GetCharacter(skinCollider));
        Assert.True(CommonUtils.CommonExtensions.IsLocalCharacter(skinCollider));
        Assert.Same(f.Cat, CharacterRootController.Local);
        // Once connected, ownership decides: the same cat stops being local when it is not ours.
        NetworkSession.IsConnectedAndReady = true;
        f.Cat.IsMine = false;
        Assert.False(CommonUtils.CommonExtensions.IsLocalCharacter(skinCollider));
        EngineObject.DestroyImmediate(f.Cat.GameObject);
        // Local must be emptied with its cat, or callers would go on using a destroyed one.
        Assert.Null(CharacterRootController.Local);
    }
}

/// <summary>
/// Keeps the last values it was given. It starts with empty text and no crown, so an expected text
/// shows that the label was really called.
/// </summary>
internal sealed class RecordingLabel : INicknameLabel
{
    public string Text = "";
    public bool Crown;

    public void SetText(string text) => Text = text;

    public void SetCrownVisible(bool visible) => Crown = visible;
}

public class NicknameTests
{
    /// <summary>
    /// An empty owner name is shown as "Player". The crown needs an owner equal to the last winner,
    /// so a different winner or none at all leaves it off.
    /// </summary>
    [Theory]
    [InlineData("", "lena", "Player", false)]
    [InlineData("lena", "lena", "lena", true)]
    [InlineData("tom", "lena", "tom", false)]
    [InlineData("tom", null, "tom", false)]
    public void TheLabelShowsTheOwnersNicknameAndTheCrownForTheLastWinner(string owner, string? winner, string text, bool crown)
    {
        using var f = new CatFixture();
        var label = new RecordingLabel();
        f.Cat.Nickname = label;
        f.Cat.OwnerNickname = owner;
        // A static hook, so it is cleared in the finally block even when an update throws.
        CharacterRootController.LastWinnerNickname = () => winner;
        try
        {
            f.Cat.UpdateNicknameText();
            f.Cat.UpdateLeaderCrown();
        }
        finally
        {
            CharacterRootController.LastWinnerNickname = null;
        }
        Assert.Equal((text, crown), (label.Text, label.Crown));
    }
}
