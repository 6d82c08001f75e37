using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The usable objects' part of the kit: the object and its points (where the cat is brought, where the
/// camera looks from), the animator that plays an interaction with its rest and reset, the dispatcher of
/// the clip's events, the keys and hops of the clips, and the front-loading machine the cat spins in.
/// </summary>
internal static partial class LocationKit
{
    /// <summary>The dispatcher ids the interactions' clips use.</summary>
    public const string HideInputEvent = "hide";
    public const string ShowInputEvent = "show";
    public const string FinishEvent = "finish";
    public const string DragEvent = "drag";


    public static GameObject Object(SceneBuilder builder, string name, Transform parent, Vector3 position, float yaw)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        return go;
    }

    public static Transform Point(SceneBuilder builder, string name, Transform parent, Vector3 localPosition)
    {
        var go = builder.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>The camera's pose: at <paramref name="localPosition"/>, looking at <paramref name="localTarget"/>.</summary>
    public static Transform CameraPose(SceneBuilder builder, Transform parent, Vector3 localPosition, Vector3 localTarget)
    {
        var go = builder.Create("Camera Pose", parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Quaternion.LookRotation(localTarget - localPosition, Vector3.Up);
        return go.Transform;
    }

    /// <summary>A static box that keeps the cat and the props out of an object made of loose pieces.</summary>
    public static void Collision(SceneBuilder builder, Transform parent, Vector3 center, Vector3 size)
    {
        var go = builder.Create("Collision", parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
    }

    public static AudioSource Source(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 14f;
        return source;
    }

    /// <summary>An interaction played by its own animator: a rest state, the "Main" state, and "Reset" back to rest from anywhere.</summary>
    public static AnimatorInteractable Animated(GameObject go, string id, AnimationClip main, Sprite? icon, int parts, AudioClip[] sounds)
    {
        var rest = new AnimationClip(main.Name.Replace("Main", "Rest", StringComparison.Ordinal)) { WrapMode = WrapMode.ClampForever };
        foreach (var curve in main.Curves)
            rest.SetCurve(curve.Path, curve.ComponentType, curve.PropertyName, AnimationCurve.Constant(0f, 0.1f, curve.Curve.Evaluate(0f)));
        rest.SetLength(0.1f);
        var controller = new AnimatorController(go.Name);
        controller.AddTrigger(AnimatorInteractable.ResetTrigger);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Rest", rest);
        layer.AddState(AnimatorInteractable.DefaultStateName, main);
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(idle).When(AnimatorInteractable.ResetTrigger).WithDuration(0f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        var interactable = go.AddComponent<AnimatorInteractable>();
        interactable.id = id;
        interactable.animator = animator;
        interactable.pointPartsCount = parts;
        interactable.interactionButtonSprite = icon;
        interactable.audioSource = Source(go);
        interactable.sounds = sounds;
        return interactable;
    }

    /// <summary>The animation's dispatcher: input hidden and shown again, the finish, and any further receivables.</summary>
    public static void Receivers(GameObject go, Interactable interactable, params (string Id, Component Receivable)[] more)
    {
        var finish = go.AddComponent<FinishInteractableReceivable>();
        finish.interactable = interactable;
        var dispatcher = go.AddComponent<AnimationEventDispatcher>();
        dispatcher.receivableBehaviors =
        [
            new ReceivableData(HideInputEvent, go.AddComponent<HideMobileInputReceivable>()),
            new ReceivableData(ShowInputEvent, go.AddComponent<ShowMobileInputReceivable>()),
            new ReceivableData(FinishEvent, finish),
            .. more.Select(r => new ReceivableData(r.Id, r.Receivable)),
        ];
        go.AddComponent<RestoreLevelListener>();
    }

    public static void Events(AnimationClip clip, params (float Time, string Function, string? Argument)[] events)
    {
        foreach (var (time, function, argument) in events)
            clip.AddEvent(argument is null ? new AnimationEvent(time, function) : AnimationEvent.WithString(time, function, argument));
    }

    /// <summary>A hop from <paramref name="from"/> to <paramref name="to"/> between two times, rising <paramref name="height"/> at the middle.</summary>
    public static (float Time, Vector3 Value)[] Arc(Vector3 from, Vector3 to, float start, float end, float height)
    {
        var keys = new (float, Vector3)[5];
        for (var i = 0; i < keys.Length; i++)
        {
            var u = i / (float)(keys.Length - 1);
            var p = Vector3.Lerp(from, to, u);
            p.Y += height * 4f * u * (1f - u);
            keys[i] = (start + (end - start) * u, p);
        }
        return keys;
    }

    /// <summary>The three channels of a vector property through the keys of several moves, holding between them.</summary>
    public static void Channel(AnimationClip clip, string path, string property, params (float Time, Vector3 Value)[][] moves)
    {
        var keys = new List<(float, Vector3)> { (0f, moves[0][0].Value) };
        foreach (var move in moves) keys.AddRange(move);
        for (var axis = 0; axis < 3; axis++)
        {
            var points = new List<(float, float)>();
            foreach (var (time, value) in keys)
                if (points.Count == 0 || points[^1].Item1 < time) points.Add((time, axis == 0 ? value.X : axis == 1 ? value.Y : value.Z));
            clip.SetTransformCurve(path, property + "." + "xyz"[axis], Keys([.. points]));
        }
    }

    /// <summary>A curve through the points, smooth where it moves and flat where it holds (no drift between two equal keys).</summary>
    public static AnimationCurve Keys(params (float Time, float Value)[] points)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in points) curve.AddKey(time, value);
        for (var i = 1; i < curve.Length - 1; i++)
        {
            var (before, key, after) = (curve[i - 1], curve[i], curve[i + 1]);
            if (before.Value == key.Value || after.Value == key.Value || MathF.Sign(key.Value - before.Value) != MathF.Sign(after.Value - key.Value)) continue;
            curve.SmoothTangents(i);
        }
        return curve;
    }

    // --- the front loader -------------------------------------------------------------------------------

    /// <summary>A front loader's measures: its cabinet, the round door's opening and the height of the door rim's segments.</summary>
    public sealed record FrontLoaderShape(float Width, float Height, float Opening, float RimHeight, bool DetergentDrawer = false);

    /// <summary>A front loader's materials.</summary>
    public sealed record FrontLoaderLook(Material Body, Material Drum, Material Chrome, Material DoorGlass, Material Panel, Material Light);

    /// <summary>The drum of a washer: three fast turns.</summary>
    public static AnimationCurve SpinningDrum() => Keys((0f, 0f), (1.7f, 0f), (2.4f, 150f), (5.0f, 930f), (5.7f, 1080f));

    /// <summary>
    /// A front-loading machine the cat hops into through its round door: the door opens and closes, the drum
    /// turns as <paramref name="drumTurns"/> says (paying a point <paramref name="part"/> three times), and the
    /// cat is let out at the end. The machine is a hollow cabinet with a round drum lining inside.
    /// </summary>
    public static AnimatorInteractable FrontLoader(SceneBuilder builder, Transform parent, string id, string name, Vector3 position, float yaw,
        FrontLoaderShape shape, FrontLoaderLook look, AnimationCurve drumTurns, string part, float doorOpenPitch)
    {
        var go = Object(builder, name, parent, position, yaw);
        var t = go.Transform;
        var (w, h, opening) = (shape.Width, shape.Height, shape.Opening);
        const float d = 0.9f, cy = 0.58f;
        var body = look.Body;
        Piece(builder, "Cabinet Back", t, PrimitiveType.Cube, new Vector3(0f, h / 2f, -d / 2f + 0.02f), new Vector3(w, h, 0.04f), body);
        Piece(builder, "Cabinet Left", t, PrimitiveType.Cube, new Vector3(-w / 2f + 0.02f, h / 2f, 0f), new Vector3(0.04f, h, d), body);
        Piece(builder, "Cabinet Right", t, PrimitiveType.Cube, new Vector3(w / 2f - 0.02f, h / 2f, 0f), new Vector3(0.04f, h, d), body);
        Piece(builder, "Cabinet Top", t, PrimitiveType.Cube, new Vector3(0f, h - 0.02f, 0f), new Vector3(w, 0.04f, d), body);
        Piece(builder, "Cabinet Bottom", t, PrimitiveType.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(w, 0.12f, d), body);
        Piece(builder, "Front Below", t, PrimitiveType.Cube, new Vector3(0f, (cy - opening) / 2f + 0.06f, d / 2f - 0.02f), new Vector3(w, cy - opening, 0.04f), body);
        Piece(builder, "Front Above", t, PrimitiveType.Cube, new Vector3(0f, (h + cy + opening) / 2f, d / 2f - 0.02f), new Vector3(w, h - cy - opening, 0.04f), body);
        Piece(builder, "Front Left", t, PrimitiveType.Cube, new Vector3(-(w / 2f + opening) / 2f, cy, d / 2f - 0.02f), new Vector3(w / 2f - opening, 2f * opening, 0.04f), body);
        Piece(builder, "Front Right", t, PrimitiveType.Cube, new Vector3((w / 2f + opening) / 2f, cy, d / 2f - 0.02f), new Vector3(w / 2f - opening, 2f * opening, 0.04f), body);
        Piece(builder, "Control Panel", t, PrimitiveType.Cube, new Vector3(0f, h - 0.1f, d / 2f + 0.005f), new Vector3(w - 0.08f, 0.12f, 0.02f), look.Panel);
        Piece(builder, "Dial", t, PrimitiveType.Cylinder, new Vector3(0.28f, h - 0.1f, d / 2f + 0.02f), new Vector3(0.08f, 0.015f, 0.08f), look.Chrome).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        Piece(builder, "Power Light", t, PrimitiveType.Sphere, new Vector3(-0.3f, h - 0.1f, d / 2f + 0.02f), new Vector3(0.03f, 0.03f, 0.02f), look.Light);
        if (shape.DetergentDrawer) Piece(builder, "Detergent Drawer", t, PrimitiveType.Cube, new Vector3(-0.1f, h - 0.1f, d / 2f + 0.02f), new Vector3(0.22f, 0.07f, 0.02f), body);
        Collision(builder, t, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d));

        // The drum turns about the machine's depth axis; the cat's anchor turns with it once the cat is in.
        var drum = builder.Create("Drum", t);
        drum.Transform.LocalPosition = new Vector3(0f, cy, 0f);
        var lining = 2f * opening - 0.02f;
        Piece(builder, "Drum Back", drum.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, -d / 2f + 0.06f), new Vector3(lining, 0.01f, lining), look.Drum).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var paddle = Piece(builder, "Drum Paddle " + i, drum.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.05f, 0.06f, d - 0.2f), look.Chrome);
            var a = i * 120f * MathF.PI / 180f;
            paddle.Transform.LocalPosition = new Vector3(MathF.Sin(a) * (opening - 0.04f), -MathF.Cos(a) * (opening - 0.04f), 0f);
            paddle.Transform.LocalRotation = Quaternion.Euler(0f, 0f, i * 120f);
        }
        var anchor = builder.Create("Cat Anchor", drum.Transform);
        var rest = new Vector3(0f, -cy, d / 2f + 0.42f);
        var inside = new Vector3(0f, -0.26f, 0.06f);
        anchor.Transform.LocalPosition = rest;
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        // The round door on a hinge at its left.
        var hinge = builder.Create("Door Hinge", t);
        hinge.Transform.LocalPosition = new Vector3(-opening - 0.03f, cy, d / 2f + 0.03f);
        var door = builder.Create("Door", hinge.Transform);
        door.Transform.LocalPosition = new Vector3(opening + 0.03f, 0f, 0f);
        for (var i = 0; i < 18; i++)
        {
            var a = i * MathF.Tau / 18f;
            var segment = Piece(builder, "Door Rim " + i, door.Transform, PrimitiveType.Cube, new Vector3(MathF.Cos(a) * (opening + 0.02f), MathF.Sin(a) * (opening + 0.02f), 0f), new Vector3(0.05f, shape.RimHeight, 0.04f), look.Chrome);
            segment.Transform.LocalRotation = Quaternion.Euler(0f, 0f, a * 180f / MathF.PI);
        }
        Piece(builder, "Door Glass", door.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2f * opening, 0.01f, 2f * opening), look.DoorGlass).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        Piece(builder, "Door Handle", door.Transform, PrimitiveType.Cube, new Vector3(opening + 0.03f, 0f, 0.03f), new Vector3(0.04f, 0.14f, 0.04f), look.Chrome);

        const string a0 = "Drum/Cat Anchor";
        var clip = new AnimationClip(name + " Main") { WrapMode = WrapMode.ClampForever };
        clip.SetTransformCurve("Door Hinge", "localEulerAngles.y", Keys((0f, 0f), (0.45f, -105f), (1.2f, -105f), (1.6f, 0f), (5.9f, 0f), (6.3f, -105f), (7.0f, -105f), (7.4f, 0f)));
        // In through the door with a hop, turning round to look out; the drum's turns; out again.
        Channel(clip, a0, "localPosition", Arc(rest, inside, 0.45f, 1.05f, 0.3f), Arc(inside, new Vector3(0f, -cy, d / 2f + 0.55f), 6.3f, 6.9f, 0.25f));
        clip.SetTransformCurve(a0, "localEulerAngles.y", Keys((0f, 180f), (0.45f, 180f), (1.05f, 360f)));
        clip.SetTransformCurve("Drum", "localEulerAngles.z", drumTurns);
        clip.SetLength(7.7f);
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0f, "OnPlaySound", "door_open"),
            (0.35f, "OnPlayerCharacterAnimation", "jump_start"), (1.05f, "OnPlayerCharacterAnimation", "jump_end"),
            (1.1f, "OnPlayerCharacterAnimation", "washing_machine_start"), (1.55f, "OnPlaySound", "door_close"),
            (1.7f, "OnPlaySound", "spin"), (2.6f, "OnGivePoints", part), (3.8f, "OnGivePoints", part), (5.0f, "OnGivePoints", part),
            (5.8f, "OnPlayerCharacterAnimation", "washing_machine_end"), (5.9f, "OnPlaySound", "door_open"),
            (6.25f, "OnPlayerCharacterAnimation", "jump_start"), (6.9f, "OnPlayerCharacterAnimation", "jump_end"),
            (7.35f, "OnPlaySound", "door_close"), (7.4f, "OnPlaySound", "ding"), (7.4f, "OnGiveReward", null),
            (7.6f, "Dispatch", ShowInputEvent), (7.6f, "Dispatch", FinishEvent));

        var interactable = Animated(go, id, clip, InteractionIcons.WashingMachine(), 3,
            [InteractionSounds.Door("door_open", doorOpenPitch), InteractionSounds.Door("door_close", 0.9f), InteractionSounds.Spin(), InteractionSounds.Ding()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, d / 2f + 0.1f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(0.6f, 1.35f, 2.1f), new Vector3(0f, 0.55f, 0.2f));
        Receivers(go, interactable);
        return interactable;
    }
}
