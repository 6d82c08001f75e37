/*
 * Checks how a hat granted during a level replaces the cat's own hat, and how an item's placing
 * data is chosen for a cat. The grant tests run in the apartment scene and follow two things side
 * by side: the name of the hat in the container, and the content handle held by the grant
 * controller, which must be released once its item is off. The placing tests use a bare host and
 * build small items whose offsets differ in height, so the height that is read back tells which
 * entry was used.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Equipment;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Economy;

/// <summary>Items granted for the level and the per-cat placing data they carry.</summary>
public sealed class EquipmentGrantTests
{
    private const string OwnHat = "hat_test_crown";

    /// <summary>
    /// Builds the smallest usable item: a root that carries the placing entries, with one child
    /// standing in as the visible part.
    /// </summary>
    private static GameObject Item(string name, params CharacterEquipmentPlacingConfig[] configs)
    {
        var root = new GameObject(name);
        root.AddComponent<EquipmentPlacingConfigHolder>().configs = configs;
        var part = new GameObject("Mesh");
        part.Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// Only the height varies, which makes y the mark of the entry that was picked.
    /// </summary>
    private static CharacterEquipmentPlacingConfig Entry(string characterId, float y)
        => new() { characterId = characterId, placingConfigs = [new PlacingConfig { offset = new Vector3(0f, y, 0f) }] };

    /// <summary>
    /// The template and the selections have to be registered before the scene loads, because the
    /// spawning cat needs both. A null ownHat leaves the hat slot empty.
    /// </summary>
    private static TestHost Apartment(string? ownHat)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Content.RegisterTemplate(OwnHat, () => Item(OwnHat, Entry(EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID, 0.2f)));
        GameConfigService.Selections = new LoadoutSelections { Hat = ownHat };
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(2);
        return host;
    }

    private static EquipmentComboGrantController Grant() => EngineObject.FindObjectOfType<EquipmentComboGrantController>()!;

    /// <summary>
    /// Gives null unless the container holds exactly one child, so waiting for a name also proves
    /// that the old hat is gone.
    /// </summary>
    private static string? HatName() => CharacterRootController.Local!.Skin!.hatContainers[0] is { ChildCount: 1 } c ? c.GetChild(0).Name : null;

    [Fact]
    public void A_restore_after_a_grant_gives_back_the_loadout_hat_and_releases_the_granted_one()
    {
        using var host = Apartment(OwnHat);
        // Waits for the loadout hat first, so that the grant really replaces something.
        host.StepUntil(() => HatName()?.StartsWith(OwnHat, StringComparison.Ordinal) == true, "the own hat is on", 120);
        var grant = Grant();
        foreach (var plate in EngineObject.FindObjectsOfType<ComboController>().Single(c => c.id == ApartmentCombos.KitchenComboId).hitables)
            plate.HitBy(CharacterRootController.Local!);
        host.StepUntil(() => HatName()?.StartsWith(EquipmentItems.PartyHatId, StringComparison.Ordinal) == true, "the party hat is on", 120);
        // Taken before the restore, because the controller drops its reference then and the handle
        // could no longer be checked.
        var partyHandle = grant.LoadedItemHandle!;

        Dependencies.Load<GameController>()!.RestoreLevel();
        host.StepUntil(() => HatName()?.StartsWith(OwnHat, StringComparison.Ordinal) == true, "the own hat is back", 120);
        // The own hat being back is not enough: the granted hat's content must have been released
        // too.
        Assert.False(partyHandle.IsValid());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_second_grant_replaces_the_first_and_the_first_content_is_released_once_the_item_is_off()
    {
        using var host = Apartment(null);
        var grant = Grant();
        // Runs the grant directly as a coroutine on its controller, so that no combo has to be
        // played.
        grant.StartCoroutine(grant.Grant(EquipmentItems.PartyHatId));
        host.StepUntil(() => HatName() is not null, "the first grant", 120);
        var first = grant.LoadedItemHandle!;
        grant.StartCoroutine(grant.Grant(OwnHat));
        host.StepUntil(() => HatName()?.StartsWith(OwnHat, StringComparison.Ordinal) == true, "the second grant", 120);
        // The first handle is checked only after the second hat is on, since its content has to
        // last while its item is still worn.
        Assert.False(first.IsValid());
        Assert.True(grant.LoadedItemHandle!.IsValid());

        // Without an own hat the restore empties the slot and lets the last content go.
        var last = grant.LoadedItemHandle;
        Dependencies.Load<GameController>()!.RestoreLevel();
        host.Step();
        Assert.Null(HatName());
        Assert.False(last.IsValid());
        Assert.Null(grant.LoadedItemHandle);
    }

    [Fact]
    public void A_repeated_character_id_keeps_its_first_entry_and_is_logged()
    {
        using var host = new TestHost();
        // Heights 1 and 2 compete for "cat", and 3 belongs to the default entry.
        var item = Item("Cap", Entry("cat", 1f), Entry("cat", 2f), Entry(EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID, 3f));
        var holder = item.GetComponent<EquipmentPlacingConfigHolder>()!;
        host.Step();
        Assert.Equal(1f, holder.ConfigFor("cat")!.placingConfigs[0].offset.Y);
        // "other_cat" has no entry of its own and falls back to the default one, hence 3.
        Assert.Equal(3f, holder.ConfigFor("other_cat")!.placingConfigs[0].offset.Y);
        // Three entries leave two keys, "cat" and the default, because the repeated one is
        // dropped.
        Assert.Equal(2, holder.ConfigsByCharacter.Count);
        Assert.Contains(host.Errors, e => e.Contains("\"cat\" has more than one placing entry", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_without_a_placing_for_the_cat_or_a_default_is_left_off_with_an_error_naming_it()
    {
        using var host = new TestHost();
        var skinObject = new GameObject("Skin");
        var skin = skinObject.AddComponent<SkinController>();
        var container = new GameObject("HatContainer");
        container.Transform.SetParent(skinObject.Transform, false);
        skin.hatContainers = [container.Transform];
        // No entry below names this id, so only a default entry can place an item on this cat.
        skin.CharacterId = "stranger";
        host.Step();

        // The cap knows only "cat" and has no default, so it must not be attached. The error has
        // to name both the item and the cat to be of use.
        skin.Equip(EquipmentSlot.Hat, Item("Cap", Entry("cat", 1f)));
        Assert.Equal(0, container.Transform.ChildCount);
        Assert.Contains(host.Errors, e => e.Contains("'Cap'", StringComparison.Ordinal) && e.Contains("stranger", StringComparison.Ordinal));

        skin.Equip(EquipmentSlot.Hat, Item("Beret", Entry(EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID, 0.25f)));
        Assert.Equal(1, container.Transform.ChildCount);
        // The offset moves the container and not the item inside it, so the container's local
        // position is what is read.
        Assert.Equal(0.25f, container.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Capture_reads_back_what_apply_placed()
    {
        using var host = new TestHost();
        var anchor = new GameObject("Anchor").Transform;
        // The offset differs on each axis, so swapped components would be noticed.
        var placing = new PlacingConfig { offset = new Vector3(1f, 2f, 3f), rotation = Quaternion.Euler(0f, 30f, 0f), size = new Vector3(2f, 2f, 2f) };
        EquipmentPlacing.Apply(anchor, placing);
        var read = new PlacingConfig();
        EquipmentPlacing.Capture(anchor, read);
        Assert.Equal(placing.offset, read.offset);
        Assert.Equal(placing.size, read.size);
        // Rotations are compared by the angle between them, which tolerates small rounding
        // differences.
        Assert.True(Quaternion.Angle(placing.rotation, read.rotation) < 0.01f);
    }
}
