/*
 * Builds the object trees of four console pages in code: each public method puts a view on the
 * page object it is given, lays out the controls at fixed coordinates and returns that view. Lists
 * come in two parts, a container for the rows and an inactive template, and both are handed to the
 * view that owns the list; no row with real data is made here. Most buttons reach their view only
 * through its buttons array, while the inputs, toggles and connection checks are bound to a named
 * method on the spot. The private helpers at the end supply the shared list, row and button
 * shapes.
 */
using DevelopmentConsole;
using Pounce.Engine;
using ConsoleComboView = DevelopmentConsole.ComboView;
using ConsoleLocationView = DevelopmentConsole.LocationView;
using ConsoleTimeChallenge = DevelopmentConsole.TimeChallengeController;

namespace Pounce.Game;

/// <summary>The console's game pages: maps, combos and interactions, NPCs and stories, and the play tools.</summary>
internal static class GamePages
{
    private const float RowHeight = 32f;
    /// <summary>
    /// Placed at y = 2 in a 32-unit row, a button of this height leaves 2 units free above and
    /// below (2 + 28 + 2 = 32), so change it together with RowHeight.
    /// </summary>
    private const float ButtonHeight = 28f;

    private static Color Shade => DevelopmentConsoleScreens.Shade;
    private static Color Ink => DevelopmentConsoleScreens.Ink;
    private static Color Accent => DevelopmentConsoleScreens.Accent;
    private static Color AccentInk => DialogScreens.ButtonTextColor;

    // --- maps ---------------------------------------------------------------------------------------------

    public static ContentView BuildMaps(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<MapsContentView>();
        // The size is set by hand to give this long caption 900 units; its height of 22 ends 6
        // units above the list, which begins at 28.
        Kit.Header(page, "Locations: unlock (a high score of 0 becomes 99999) and the high score (Enter saves it)", 0, 0).RectTransform.SizeDelta = new Vector2(900, 22);
        var (list, rows) = ScrollList(page, "Locations", 0, 28, 620, 420);
        view.locationsContainer = rows;
        // The template hangs under the list's viewport and not in the rows container, so it takes
        // no part in the stacking of the real rows.
        view.locationViewPrefab = LocationRow(list);
        view.buttons = [];
        return view;
    }

    /// <summary>
    /// Makes the inactive row that stands for one location. Columns run left to right without
    /// overlapping: the input covers 232 to 382 and the button 392 to 502, inside the row's 600.
    /// </summary>
    private static ConsoleLocationView LocationRow(GameObject parent)
    {
        var row = RowTemplate(parent, "Location Row", 600);
        var location = row.AddComponent<ConsoleLocationView>();
        location.mapName = Kit.Text(row, "Name", "Location", 15, 6, 0, 150, RowHeight);
        Kit.Text(row, "Caption", "high score", 12, 160, 0, 70, RowHeight).Color = DevelopmentConsoleScreens.Dim;
        location.highscoreInput = Kit.Input(row, "High Score", 232, 2, 150, ButtonHeight, ContentType.IntegerNumber);
        // Binds to the location component of this same row, by method name; nameof keeps the name
        // in step when the method is renamed. Dynamic passes on the value the event carries, not a
        // fixed argument.
        location.highscoreInput.OnEndEdit.AddPersistent(location, nameof(ConsoleLocationView.OnHighscoreEntered), ContentArgumentKind.Dynamic);
        var (unlock, _, _) = Kit.Button(row, "Unlock", "Unlock", 392, 2, 110, ButtonHeight, Accent, AccentInk);
        // The one button is handed over twice: as an object here, and as a Button in the array
        // that follows.
        location.unlockButton = unlock.GameObject;
        location.buttons = [unlock];
        return location;
    }

    // --- combos and interactions -----------------------------------------------------------------------------

    public static ContentView BuildCombos(ConsoleBuild build, GameObject page)
    {
        // The page's own view is a plain one without buttons; the work is done by two separate
        // views, one on the box of each column. The columns cover 0 to 470 and 500 to 980, leaving
        // a gap of 30.
        var view = page.AddComponent<ContentView>();
        view.buttons = [];

        var combosObject = Kit.Box(page, "Combos", 0, 0, 470, 458).GameObject;
        var combos = combosObject.AddComponent<CombosView>();
        Kit.Header(combosObject, "Combos", 0, 4);
        var (nearest, _, _) = Kit.Button(combosObject, "Process Nearest", "Process nearest", 250, 0, 210, ButtonHeight, Accent, AccentInk);
        combos.buttons = [nearest];
        var (comboList, comboRows) = ScrollList(combosObject, "Combo List", 0, 34, 470, 420);
        combos.combosContainer = comboRows;
        combos.ComboViewPrefab = ComboRow(comboList);

        var interactionsObject = Kit.Box(page, "Interactions", 500, 0, 480, 458).GameObject;
        var interactions = interactionsObject.AddComponent<InteractionsView>();
        interactions.buttons = [];
        Kit.Header(interactionsObject, "Interactions", 0, 4);
        var always = Kit.Toggle(interactionsObject, "Always Playable", 250, 4, 22, 22);
        // The state is set before the handler is attached, so building the page does not call
        // OnAlwaysPlayableChanged.
        always.IsOn = false;
        always.OnValueChanged.AddPersistent(interactions, nameof(InteractionsView.OnAlwaysPlayableChanged), ContentArgumentKind.Dynamic);
        Kit.Text(interactionsObject, "Always Playable Label", "always playable", 14, 278, 2, 190, 26);
        var (interactionList, interactionRows) = ScrollList(interactionsObject, "Interaction List", 0, 34, 480, 420);
        interactions.interactionsContainer = interactionRows;
        interactions.interactionViewPrefab = InteractionRow(interactionList);
        return view;
    }

    private static ConsoleComboView ComboRow(GameObject parent)
    {
        var row = RowTemplate(parent, "Combo Row", 450);
        var combo = row.AddComponent<ConsoleComboView>();
        combo.comboName = Kit.Text(row, "Name", "combo", 14, 6, 0, 190, RowHeight);
        combo.buttons = ThreeButtons(row, 200, "Process", "Reset", "Teleport");
        return combo;
    }

    private static InteractionView InteractionRow(GameObject parent)
    {
        var row = RowTemplate(parent, "Interaction Row", 460);
        var interaction = row.AddComponent<InteractionView>();
        interaction.interactionName = Kit.Text(row, "Name", "interaction", 14, 6, 0, 200, RowHeight);
        interaction.buttons = ThreeButtons(row, 210, "Play", "Reset", "Teleport");
        return interaction;
    }

    /// <summary>
    /// Returns the buttons in caption order, and no handler is attached here: position in the array
    /// is all that tells the view which button is which, so keep the order. The widths and gaps add
    /// up to 240 (78 + 4 + 70 + 4 + 84), so a start at 200 ends at 440 in the 450-wide combo row,
    /// and one at 210 ends at 450 in the 460-wide interaction row.
    /// </summary>
    private static Button?[] ThreeButtons(GameObject row, float x, string first, string second, string third)
    {
        var (a, _, _) = Kit.Button(row, first, first, x, 2, 78, ButtonHeight, Accent, AccentInk);
        var (b, _, _) = Kit.Button(row, second, second, x + 82, 2, 70, ButtonHeight, Shade, Ink);
        var (c, _, _) = Kit.Button(row, third, third, x + 156, 2, 84, ButtonHeight, Shade, Ink);
        return [a, b, c];
    }

    // --- NPCs and stories ----------------------------------------------------------------------------------

    public static ContentView BuildNpcs(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<NpcsContentView>();
        view.buttons = [];
        Kit.Header(page, "NPCs: reset (to point 0), log (the machine)", 0, 4).RectTransform.SizeDelta = new Vector2(470, 22);
        var (npcList, npcRows) = ScrollList(page, "NPC List", 0, 34, 470, 420);
        view.npcsContainer = npcRows;
        view.npcViewPrefab = NpcRow(npcList);

        var storiesObject = Kit.Box(page, "Stories", 500, 0, 480, 458).GameObject;
        var stories = storiesObject.AddComponent<SisView>();
        stories.buttons = [];
        Kit.Header(storiesObject, "Stories: teleport to a step's place", 0, 4);
        var (storyList, storyRows) = ScrollList(storiesObject, "Story List", 0, 34, 480, 420);
        stories.sisContainer = storyRows;
        stories.siPrefab = StoryBlock(storyList);
        return view;
    }

    private static NpcView NpcRow(GameObject parent)
    {
        var row = RowTemplate(parent, "NPC Row", 450);
        var npc = row.AddComponent<NpcView>();
        npc.npcName = Kit.Text(row, "Name", "npc", 14, 6, 0, 220, RowHeight);
        var (reset, _, _) = Kit.Button(row, "Reset", "Reset", 232, 2, 90, ButtonHeight, Accent, AccentInk);
        npc.buttons = [reset];
        // A y of 5 centres the 22-unit box in the 32-unit row. As with the other toggle, the off
        // state comes before the handler is bound.
        var logging = Kit.Toggle(row, "Logging", 336, 5, 22, 22);
        logging.IsOn = false;
        logging.OnValueChanged.AddPersistent(npc, nameof(NpcView.OnLoggingStateChanged), ContentArgumentKind.Dynamic);
        Kit.Text(row, "Logging Label", "log", 14, 364, 0, 60, RowHeight);
        return npc;
    }

    /// <summary>
    /// Unlike the fixed-height rows, a story block grows with its steps, so it does not use
    /// RowTemplate: a vertical layout stacks the title over a grid of steps, and the fitter takes
    /// the resulting height.
    /// </summary>
    private static SiView StoryBlock(GameObject parent)
    {
        var block = Kit.Box(parent, "Story Block", 0, 0, 460, RowHeight).GameObject;
        var layout = block.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        block.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var story = block.AddComponent<SiView>();
        story.buttons = [];
        story.siText = Kit.Text(block, "Name", "story", 14, 0, 0, 460, 24);
        story.siText.FontStyle = FontStyle.Bold;
        // The layout controls its children's heights, so the title states its height here; the 24
        // given to Kit.Text alone would not hold.
        story.siText.GameObject.AddComponent<LayoutElement>().PreferredHeight = 24;
        var steps = UiBuild.Child("Steps", block);
        // Three cells and two gaps take 3 x 148 + 2 x 4 = 452 of the block's 460. Seven steps, for
        // example, fill three lines, 3 x 28 + 2 x 4 = 92 high.
        var stepsLayout = steps.AddComponent<GridLayoutGroup>();
        stepsLayout.CellSize = new Vector2(148, 28);
        stepsLayout.Spacing = new Vector2(4, 4);
        stepsLayout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        stepsLayout.ConstraintCount = 3;
        story.stepsContainer = steps.Transform;

        // The step template is parented to the list and not to the block, so the block's layout
        // does not count it and a copied block does not carry it along. It has the size of a grid
        // cell.
        var (button, _, label) = Kit.Button(parent, "Step", "step", 0, 0, 148, 28, Shade, Ink);
        label.FontSize = 12;
        // Caps automatic text sizing at the same 12, so short step names are not enlarged past the
        // set font size.
        label.ResizeTextMaxSize = 12;
        var step = button.GameObject.AddComponent<SiStepView>();
        step.stepName = label;
        step.buttons = [button];
        button.GameObject.SetActive(false);
        story.stepPrefab = step;
        // Switched off only once the block is complete; a copy has to be activated before it
        // shows.
        block.SetActive(false);
        return story;
    }

    // --- play tools -------------------------------------------------------------------------------------

    public static ContentView BuildPlay(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<ContentView>();
        view.buttons = [];

        Kit.Header(page, "Move the cat 10 units", 0, 0);
        var teleporterObject = Kit.Box(page, "Teleporter", 0, 26, 470, 80).GameObject;
        var teleporter = teleporterObject.AddComponent<CharacterTeleporter>();
        // Five buttons of 88 with gaps of 6 need 464 of the box's 470; a sixth would not fit at
        // this width.
        teleporter.buttons = Buttons(teleporterObject, 0, 0, 88, "Left", "Forward", "Right", "Back", "Up");

        Kit.Header(page, "Time challenge", 0, 90);
        var challengeObject = Kit.Box(page, "Time Challenge", 0, 116, 470, 40).GameObject;
        var challenge = challengeObject.AddComponent<ConsoleTimeChallenge>();
        challenge.buttons = Buttons(challengeObject, 0, 0, 110, "Prepare", "Start (120 s)", "Abort", "Finish");

        Kit.Header(page, "Buy-cat tutorial", 0, 180);
        var tutorialObject = Kit.Box(page, "Buy Cat Tutorial", 0, 206, 470, 40).GameObject;
        var tutorial = tutorialObject.AddComponent<BuyCatTutorial>();
        tutorial.buttons = Buttons(tutorialObject, 0, 0, 200, "Set second cat", "Request tutorial");

        Kit.Header(page, "Internet", 500, 0);
        var internetObject = Kit.Box(page, "Internet", 500, 26, 480, 120).GameObject;
        var internet = internetObject.AddComponent<InternetContentView>();
        var (simple, _, _) = Kit.Button(internetObject, "Check Simple", "Check (system)", 0, 0, 170, ButtonHeight + 4, Accent, AccentInk);
        // These two clicks are bound directly by name, and this view is given no buttons array,
        // unlike the other tools on the page.
        simple.OnClick.AddPersistent(internet, nameof(InternetContentView.OnCheckSimple));
        var (complex, _, _) = Kit.Button(internetObject, "Check Complex", "Check (request)", 176, 0, 170, ButtonHeight + 4, Accent, AccentInk);
        complex.OnClick.AddPersistent(internet, nameof(InternetContentView.OnCheckComplex));
        var success = Kit.Text(internetObject, "Connected", "Connected", 16, 0, 44, 300, 28);
        success.Color = new Color(0.45f, 0.85f, 0.45f, 1f);
        success.GameObject.SetActive(false);
        // Shares its place with the "Connected" text, so the two must not be visible together.
        // Both start hidden, and no result shows before a check has run.
        var fail = Kit.Text(internetObject, "Not Connected", "No connection", 16, 0, 44, 300, 28);
        fail.Color = DevelopmentConsoleScreens.Danger;
        fail.GameObject.SetActive(false);
        internet.successConnectionObject = success.GameObject;
        internet.failConnectionObject = fail.GameObject;
        return view;
    }

    /// <summary>
    /// Lays out one line of buttons from left to right and returns them in caption order, which the
    /// receiving view depends on to tell them apart. The caption also serves as the object's name.
    /// </summary>
    private static Button?[] Buttons(GameObject parent, float x, float y, float width, params string[] captions)
    {
        var buttons = new Button?[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            // Each step is the width plus a gap of 6: a width of 88 puts the buttons at 0, 94,
            // 188, 282 and 376. Only the first gets the accent colours.
            var (button, _, _) = Kit.Button(parent, captions[i], captions[i], x + i * (width + 6), y, width, ButtonHeight + 4, i == 0 ? Accent : Shade, i == 0 ? AccentInk : Ink);
            buttons[i] = button;
        }
        return buttons;
    }

    // --- lists ---------------------------------------------------------------------------------------------

    /// <summary>A clipped list that scrolls with the wheel or a drag; rows stack from the top.</summary>
    private static (GameObject List, Transform Rows) ScrollList(GameObject parent, string name, float x, float y, float width, float height)
    {
        var viewport = Kit.Panel(parent, name, x, y, width, height, Shade);
        // The background must catch the pointer, so that the wheel and drags also work over the
        // empty space between and below the rows. The lookup relies on Kit.Panel having put an
        // Image on the object.
        viewport.GetComponent<Image>()!.RaycastTarget = true;
        var (rows, layout) = UiBuild.VerticalScrollList(viewport, "Rows", 4, new RectOffset(6, 6, 6, 6));
        // Lets the layout apply the preferred height that templates declare. The fitter then makes
        // the container as tall as its content: 14 rows of 32 come to at least 448, more than a
        // 420-high list shows, so the rest is reached by scrolling.
        layout.ChildControlHeight = true;
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (viewport, rows.Transform);
    }

    /// <summary>
    /// Callers pass a width 20 units less than the list's (600 in 620, 450 in 470, 460 in 480),
    /// which keeps rows clear of the list's edges.
    /// </summary>
    private static GameObject RowTemplate(GameObject parent, string name, float width)
    {
        var row = Kit.Box(parent, name, 0, 0, width, RowHeight).GameObject;
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        // Hidden before it is returned, so callers add their view and controls to an object that
        // is already inactive.
        row.SetActive(false);
        return row;
    }
}
