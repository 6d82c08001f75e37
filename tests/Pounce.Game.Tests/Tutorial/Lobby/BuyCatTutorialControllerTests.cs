/*
 * Plays the buy-cat tutorial in the real lobby scene, from the announcement to the purchase, a
 * refusal or an early exit. OpenLobby prepares the conditions and loads the scene, ToTheBuyButton
 * dismisses the announcement and waits for the paw, and PressBuy moves on to the Yes or No
 * question; tests that go that far call them in this order. The properties search for the live
 * objects at each use, so they still work after the lobby is loaded again. Timings are counted in
 * frames, sixty to the second.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;

namespace Pounce.Game.Tests.Tutorial.Lobby;

/// <summary>The buy-cat tutorial in the lobby as it ships: the announcement, the paw on the buy button and on Yes, and the purchase.</summary>
public sealed class BuyCatTutorialControllerTests
{
    /// <summary>
    /// The conditions and the optional before action are applied ahead of the scene load, so the
    /// lobby finds them in place when it decides whether to run the tutorial. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static TestHost OpenLobby(bool due = true, Action? before = null)
    {
        var host = GameTestHost.CreateWithGameContent();
        GameConfigService.Selections = LoadoutStore.Selections;
        if (due) BuyCatTutorialStateTests.MeetEveryCondition();
        before?.Invoke();
        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, "the lobby", 120);
        return host;
    }

    private static BuyCatTutorialController Tutorial => EngineObject.FindObjectOfType<BuyCatTutorialController>()!;
    private static OkDialogView Popup => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
    /// <summary>
    /// The step views and the question can be inactive while they wait their turn, so these
    /// searches include inactive objects.
    /// </summary>
    private static OpenNextCatToBuy PointAtBuy => EngineObject.FindObjectOfType<OpenNextCatToBuy>(includeInactive: true)!;
    private static ConfirmYes PointAtYes => EngineObject.FindObjectOfType<ConfirmYes>(includeInactive: true)!;
    private static UITutorialView Paw => EngineObject.FindObjectOfType<UITutorialView>(includeInactive: true)!;
    private static BuyCatPromoPopupView Question => EngineObject.FindObjectOfType<BuyCatPromoPopupView>(includeInactive: true)!;
    private static CharacterConfig SecondCat => GameConfigService.GetGlobalConfig().Econimics.Characters[1];
    /// <summary>
    /// The popup shows its text in capitals, so the translation is raised the same way before it is
    /// compared.
    /// </summary>
    private static string Announcement => global::Localization.Translator.Translate(OpenBuyCatPopup.TextKey).ToUpperInvariant();

    /// <summary>
    /// Drops the depth, so distances are measured only in the plane of the screen.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Takes the centre of the rectangle instead of the transform's position, which lies at the
    /// pivot and may be off centre.
    /// </summary>
    private static Vector2 Middle(Component c) => Flat(c.GameObject.GetRectTransform().GetWorldCenter());

    /// <summary>
    /// Checks the text as well as the visibility, so another message in the same popup does not
    /// count as the announcement.
    /// </summary>
    private static void WaitForAnnouncement(TestHost host)
        => host.StepUntil(() => Popup.IsShown && Popup.Text == Announcement, "the announcement", 300);

    /// <summary>OK on the announcement; then the paw on the buy button, its catcher laid over it.</summary>
    private static void ToTheBuyButton(TestHost host)
    {
        WaitForAnnouncement(host);
        Popup.OnClick();
        host.StepUntil(() => Paw.IsShown, "the paw", 120);
        host.Step(2);
    }

    /// <summary>
    /// Presses the step's own catcher, which lies over the shop's buy button, so the paw must
    /// already be there.
    /// </summary>
    private static void PressBuy(TestHost host)
    {
        PointAtBuy.buttons[0]!.OnClick.Invoke();
        host.Step();
    }

    [Fact]
    public void Without_a_reason_the_lobby_says_so_and_shows_no_step()
    {
        using var host = OpenLobby(due: false);
        // Waits for the logged decision first; otherwise the checks below could pass merely
        // because the lobby had not decided yet.
        host.StepUntil(() => host.Messages().Contains("No reason to run Buy Cat Tutorial."), "the lobby's content is up", 120);
        Assert.False(Popup.IsShown);
        Assert.False(Paw.IsShown);
        Assert.False(Tutorial.IsRunning);
    }

    [Fact]
    public void The_paw_leads_to_the_second_cats_buy_button_then_to_Yes_and_the_purchase_ends_the_tutorial()
    {
        using var host = OpenLobby();
        ToTheBuyButton(host);
        var buy = PointAtBuy.buyButton!;
        Assert.Equal(SecondCat.id, LoadoutStore.SelectedCharacter);
        Assert.Contains(host.Messages(), m => m.StartsWith("Set Cat to: 1", StringComparison.Ordinal));
        // The paw aims at the button's position plus the step's offset, while the catcher is
        // compared centre to centre. Both may be off by less than one unit.
        Assert.True((Flat(Paw.PawPosition) - (Flat(buy.Transform.Position) + PointAtBuy.pointerOffset)).Magnitude < 1f, "the paw points at the buy button");
        Assert.True((Middle(PointAtBuy.buttons[0]!) - Middle(buy)).Magnitude < 1f, "the press on the buy button lands on the step");

        PressBuy(host);
        Assert.True(Question.IsShown);
        Assert.False(PointAtBuy.IsShown);
        Assert.True(PointAtBuy.IsCompleted);
        // Button 2 of the question is Yes. The step's own catchers are numbered differently: 0
        // answers Yes and 1 answers No.
        var yes = Question.buttons[2]!;
        var target = Flat(yes.Transform.Position) + PointAtYes.pointerOffset;
        host.StepUntil(() => (Flat(Paw.PawPosition) - target).Magnitude <= ConfirmYes.ArriveDistance, "the paw reaches Yes", 120);
        Assert.True(Paw.IsShown);
        host.Step(2);
        Assert.True((Middle(PointAtYes.buttons[0]!) - Middle(yes)).Magnitude < 1f, "the press on Yes lands on the step");
        // Read just before the purchase, so the check does not depend on how much gold the lobby
        // started with.
        var gold = CurrencyView.Wallet.Gold;

        PointAtYes.buttons[0]!.OnClick.Invoke();
        host.Step(2);

        Assert.True(UserDataService.IsCharacterOwned(SecondCat));
        Assert.Equal(gold - SecondCat.Gold, CurrencyView.Wallet.Gold);
        Assert.False(Question.IsShown);
        Assert.False(Paw.IsShown);
        Assert.False(Tutorial.IsRunning);
        Assert.True(BuyCatTutorialStateProvider.Get().IsComplete());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each frame leaves 14/15 of the remaining distance: 150 units become 140, then about 130.7.
    /// The test compares neighbouring distances, so the layout's actual size does not matter.
    /// </summary>
    [Fact]
    public void The_paw_closes_a_fifteenth_of_the_way_each_frame_at_sixty_frames_a_second()
    {
        using var host = OpenLobby();
        ToTheBuyButton(host);
        PressBuy(host);
        var target = Flat(Question.buttons[2]!.Transform.Position) + PointAtYes.pointerOffset;
        var distances = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            distances.Add((Flat(Paw.PawPosition) - target).Magnitude);
        }
        // A start near the target would leave too little to measure. From 20 units, the sixth
        // sample is still about 14 away.
        Assert.True(distances[0] > 20f, $"the paw starts {distances[0]} away");
        for (var i = 1; i < distances.Count; i++)
            Assert.Equal(14f / 15f, distances[i] / distances[i - 1], 3);
    }

    [Fact]
    public void A_glide_that_does_not_arrive_in_two_seconds_jumps_to_Yes()
    {
        using var host = OpenLobby();
        ToTheBuyButton(host);
        // At zero speed the paw never closes in by itself, so only the time limit can bring it to
        // Yes. It is set before the press that starts the glide.
        PointAtYes.pointerTransitionSpeed = 0f;
        PressBuy(host);
        var target = Flat(Question.buttons[2]!.Transform.Position) + PointAtYes.pointerOffset;
        // 100 frames are about 1.67 seconds, still inside the limit; 30 more make about 2.17 and
        // pass it.
        host.Step(100);
        Assert.True((Flat(Paw.PawPosition) - target).Magnitude > ConfirmYes.ArriveDistance);
        host.Step(30);
        Assert.True((Flat(Paw.PawPosition) - target).Magnitude < 0.5f);
    }

    /// <summary>
    /// A refusal counts as an end too: the tutorial is stored as complete although no cat was
    /// bought.
    /// </summary>
    [Fact]
    public void Declining_at_the_last_step_answers_No_hides_the_paw_and_ends_the_tutorial()
    {
        using var host = OpenLobby();
        ToTheBuyButton(host);
        PressBuy(host);
        host.Step(60);
        PointAtYes.buttons[1]!.OnClick.Invoke();
        host.Step(2);
        Assert.False(Question.IsShown);
        Assert.False(UserDataService.IsCharacterOwned(SecondCat));
        Assert.False(Paw.IsShown);
        Assert.True(BuyCatTutorialStateProvider.Get().IsComplete());
    }

    [Fact]
    public void Closing_the_announcement_ends_the_tutorial_for_good_without_the_paw()
    {
        using var host = OpenLobby();
        WaitForAnnouncement(host);
        Popup.OnCloseClicked();
        Assert.True(BuyCatTutorialStateProvider.Get().IsComplete());
        host.Step(30);
        Assert.False(Paw.IsShown);
        Assert.False(Tutorial.IsRunning);
        // The second cat is selected only on the way to the buy button, so closing the
        // announcement leaves the selection alone.
        Assert.NotEqual(SecondCat.id, LoadoutStore.SelectedCharacter);

        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        host.StepUntil(() => host.Messages().Contains("No reason to run Buy Cat Tutorial."), "the lobby again", 120);
        // The request still stands on the second visit, so it is the stored completion that keeps
        // the tutorial away.
        Assert.True(BuyCatTutorialState.IsRequested);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void A_playing_panel_animation_holds_the_paw_back_for_its_whole_clip()
    {
        using var host = OpenLobby();
        WaitForAnnouncement(host);
        var panels = new GameObject("Panels").AddComponent<Pounce.Engine.Animation>();
        var clip = new AnimationClip("Panels In");
        clip.SetLength(1.5f);
        panels.AddClip(clip, "Panels In");
        panels.Play("Panels In");
        // The clip is 90 frames long and 30 have played before OK. Waiting only for the remaining
        // 60 would show the paw within the next 80 frames, but it must stay hidden then and appear
        // by frame 95, so the wait is the full clip length counted from OK.
        host.Step(30);
        PointAtBuy.panelInteractions = panels;
        Popup.OnClick();
        host.Step(80);
        Assert.False(Paw.IsShown);
        host.Step(15);
        Assert.True(Paw.IsShown);
    }

    /// <summary>
    /// Loading the lobby again abandons the step without storing an end, so the announcement must
    /// come back.
    /// </summary>
    [Fact]
    public void Leaving_the_lobby_part_way_leaves_the_tutorial_for_a_later_visit()
    {
        using var host = OpenLobby();
        ToTheBuyButton(host);
        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        host.Step(2);
        Assert.False(BuyCatTutorialStateProvider.Get().IsComplete());
        WaitForAnnouncement(host);
    }
}
