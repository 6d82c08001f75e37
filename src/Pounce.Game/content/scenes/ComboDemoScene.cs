using System.Collections;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Sandbox;

/// <summary>
/// The apartment where, once the cat is in, the cat is set beside the kitchen sideboard and the three
/// plates fall one after another: the count popups, the combo reward and the party hat play out.
/// With <see cref="ComboDemoDriver.slowThird"/> the last plate falls too late and the combo fails.
/// </summary>
public sealed class ComboDemoScene(bool slowThird = false) : ISceneDefinition
{
    public const string Key = "ApartmentComboDemo";
    public const string SlowKey = "ApartmentComboDemoSlow";

    public void Build(SceneBuilder builder)
    {
        new ApartmentLocation().Build(builder);
        builder.Create("Combo Demo").AddComponent<ComboDemoDriver>().slowThird = slowThird;
    }
}

/// <summary>Knocks the kitchen plates for the local cat, a second apart, once it has spawned.</summary>
public sealed class ComboDemoDriver : Behaviour
{
    public bool slowThird;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (CharacterRootController.Local is not { Skin: not null, rigidBody.IsKinematic: false }) yield return null;
        var cat = CharacterRootController.Local!;
        var place = new Vector3(5.9f, 0.05f, 3.3f);
        var facing = Quaternion.Euler(0f, 90f, 0f);
        cat.Transform.Position = place;
        cat.Transform.Rotation = facing;
        cat.rigidBody!.Position = place;
        cat.rigidBody.Rotation = facing;
        if (DependencyInjection.Dependencies.Load<CameraController>() is { } camera) camera.SnapBehind(cat.Transform);
        // Real seconds, so the start-up's long first frames do not eat the wait.
        yield return new WaitForSecondsRealtime(1.5f);
        var combo = EngineObject.FindObjectsOfType<GameLogic.Session.ComboController>().Single(c => c.id == ApartmentCombos.KitchenComboId);
        for (var i = 0; i < combo.hitables.Count; i++)
        {
            var plate = combo.hitables[i];
            plate.HitBy(cat);
            if (plate.GetComponent<Rigidbody>() is { } body)
            {
                body.WakeUp();
                body.Velocity = new Vector3(0.6f, 1.2f, 0.3f);
                body.AngularVelocity = new Vector3(0f, 0f, -6f);
            }
            yield return new WaitForSecondsRealtime(slowThird && i == 1 ? 5f : 0.6f);
        }
    }
}
