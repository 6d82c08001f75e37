using GameLogic;
using GameLogic.Animation;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The stories' part of the kit: the story itself, its steps, zones and rewards.</summary>
internal static partial class LocationKit
{
    public static SequentialInteraction NewStory(SceneBuilder builder, Transform parent, string name, string id, out SequentialInteractionItemProvider items)
    {
        var go = builder.Create(name, parent);
        var story = go.AddComponent<SequentialInteraction>();
        story.interactionId = id;
        items = go.AddComponent<SequentialInteractionItemProvider>();
        story.itemProvider = items;
        return story;
    }

    public static T Step<T>(SceneBuilder builder, Transform story, string name) where T : InteractionStepBase, new()
        => builder.Create(name, story).AddComponent<T>();

    public static TriggerReceiver Zone(SceneBuilder builder, Transform parent, string name, (Vector3 Min, Vector3 Max) box, bool armed = true)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = (box.Min + box.Max) * 0.5f;
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = box.Max - box.Min;
        var receiver = go.AddComponent<TriggerReceiver>();
        receiver.targetTag = "Player";
        if (!armed)
        {
            collider.Enabled = false;
            receiver.Enabled = false;
        }
        return receiver;
    }

    public static TriggerObserverStep Look(SceneBuilder builder, Transform story, string name, TriggerReceiver zone, Vector3 at, float anglePart)
    {
        var observer = builder.Create(name + " Target", zone.Transform).AddComponent<TriggerObserver>();
        observer.Transform.Position = at;
        observer.triggerReceiver = zone;
        observer.observedAnglePart = anglePart;
        observer.Enabled = false;
        var step = Step<TriggerObserverStep>(builder, story, name);
        step.triggerObserver = observer;
        step.triggerReceiver = zone;
        return step;
    }

    public static ShowDialogStep Dialog(SceneBuilder builder, Transform story, string name, string text, bool pausing, float showTime)
    {
        var step = Step<ShowDialogStep>(builder, story, name);
        step.dialogText = text;
        step.shouldPause = pausing;
        step.showTime = showTime;
        step.colorID = pausing ? DialogColorSchemeId.Light : DialogColorSchemeId.Dark;
        step.styleID = pausing ? DialogStyleSchemeId.Thick : DialogStyleSchemeId.Thin;
        if (!pausing) step.position = new Vector2(0f, 230f);
        return step;
    }

    public static ShowMessageStep Message(SceneBuilder builder, Transform story, string name, string text)
    {
        var step = Step<ShowMessageStep>(builder, story, name);
        step.message = text;
        step.showTime = 2.5f;
        return step;
    }

    /// <summary>Hands an NPC's machine to the step when the story starts (the NPC is found by its id).</summary>
    public static T NpcStep<T>(SceneBuilder builder, Transform story, string name, string transition, string npcId) where T : NpcTransitionStep, new()
    {
        var step = Step<T>(builder, story, name);
        step.targetTransition = new PopupProperty(transition);
        step.GameObject.AddComponent<NpcReference>().npcName = npcId;
        step.GameObject.AddComponent<StateMachineGlobalInjector>();
        return step;
    }

    public static void Inform(SceneBuilder builder, Transform story, InteractionStepBase step, string text)
    {
        var informator = builder.Create(step.Name + " Message", story).AddComponent<StepResultInformator>();
        informator.step = step;
        informator.information = text;
    }

    public static void Reward(SceneBuilder builder, Transform story, InteractionStepBase step, string rewardId)
    {
        var rewarder = builder.Create(step.Name + " Reward", story).AddComponent<StepRewarder>();
        rewarder.step = step;
        rewarder.rewardId = rewardId;
    }
}
