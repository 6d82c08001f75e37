/*
 * Builds the small test scenes for services: ads, analytics, downloads, JSON, CSV, collisions,
 * game data, multiplayer, background work and the time challenge. Each scene names itself with a
 * key and a caption, and its Build calls Panel for the camera, start-up and titled column, then
 * adds the behaviour under test and fills the column with controls or output. The scene classes
 * hold constants but no state; the behaviour does the work and writes to labels handed to it
 * through its fields, or to the log. Several of these behaviours read their inputs once, in Start,
 * so Build has to set those fields before the behaviour starts.
 */
using DevelopmentConsole;
using GameLogic;
using Pounce.Engine;
using static Pounce.Sandbox.TestSceneKit;

namespace Pounce.Sandbox;

/// <summary>What the small service test scenes share: a camera, the start-up, a canvas and one titled column.</summary>
public abstract class ServiceTestScene : TestScene
{
    /// <summary>
    /// Returns the column, not the canvas, so callers add rows to the result directly and reach the
    /// canvas through its parent. The steps go to the start-up in the order given, and a step has
    /// to exist before this call; a scene without steps passes an empty array.
    /// </summary>
    protected static Transform Panel(SceneBuilder builder, string title, float height = 420, params InitializableInPipeline[] steps)
    {
        AddCamera(builder, new Vector3(0, 2f, -8f), new Color(0.2f, 0.26f, 0.34f));
        TestScenes.AddStartUp(builder, steps);
        var root = AddCanvas(builder, title).Transform;
        return Column(root, "Controls", new Vector2(20, -20), new Vector2(460, height), title);
    }
}

public sealed class AdvertisementTestScene : ServiceTestScene
{
    public const string Key = "AdvertisementTest";
    public override string SceneKey => Key;
    public override string Caption => "Ads";

    public override void Build(SceneBuilder builder)
    {
        // The component goes on the column before the buttons because they take its methods as
        // handlers. The four text fields are filled afterwards, once their labels exist.
        var column = Panel(builder, "Ads (the logging stand-in)", 560);
        var test = column.GameObject.AddComponent<AdvertisementTest>();
        AddButton(column, "Init Button", "Init", test.OnInit);
        var preload = Line(column, "Preload");
        AddButton(preload, "Preload Banner", "Preload banner", test.OnPreloadBanner);
        AddButton(preload, "Preload Common", "Preload common", test.OnPreloadCommon);
        AddButton(preload, "Preload Rewarded", "Preload rewarded", test.OnPreloadRewarded);
        Spread(preload);
        var show = Line(column, "Show");
        AddButton(show, "Banner", "Banner", test.OnBanner);
        AddButton(show, "Common", "Common", test.OnCommon);
        AddButton(show, "Rewarded", "Rewarded", test.OnRewarded);
        Spread(show);
        AddButton(column, "Check Button", "Check banner", test.OnCheck);
        test.SucText = AddLabel(column, "SucText", "Success: 0", 16, TextAnchor.MiddleLeft, 26);
        test.FailText = AddLabel(column, "FailText", "Fail: 0", 16, TextAnchor.MiddleLeft, 26);
        test.CheckText = AddLabel(column, "CheckText", string.Empty, 16, TextAnchor.MiddleLeft, 26);
        test.CanShowText = AddLabel(column, "CanShowText", string.Empty, 16, TextAnchor.MiddleLeft, 26);
        AddLogTail(column, 200, 12, IsSceneLine);
    }
}

public sealed class AnalyticsTestScene : ServiceTestScene
{
    public const string Key = "AnalyticsTest";
    public override string SceneKey => Key;
    public override string Caption => "Analytics file";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Analytics file", 200);
        var test = column.GameObject.AddComponent<AnalyticsTest>();
        // AnalyticsTest writes its message here from Start and checks first that the label is
        // alive, so without the label the message would still reach the log.
        test.pathText = AddLabel(column, "Path", string.Empty, 14, TextAnchor.UpperLeft, 120);
    }
}

public sealed class AddressablesViewTestScene : ServiceTestScene
{
    /// <summary>Above the loading screens' canvases (the download screen's is the highest of them).</summary>
    public const int AboveLoadingScreens = 1100;

    public const string Key = "AddressablesViewTest";
    public override string SceneKey => Key;
    public override string Caption => "Download screen";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Download screen", 240);
        // The download screen fills the window; the buttons stay above it, so it can be driven and hidden again.
        column.Parent!.GameObject.GetComponent<Canvas>()!.SortingOrder = AboveLoadingScreens;
        var test = column.GameObject.AddComponent<AddressablesViewTest>();
        var line = Line(column, "Show Hide");
        // The buttons in this scene get no handler here; the component receives the buttons
        // themselves through its fields, unlike the ads scene, where Build binds the handlers.
        test.showButton = AddButton(line, "Show Button", "Show", null);
        test.hideButton = AddButton(line, "Hide Button", "Hide", null);
        Spread(line);
        test.progtessButton = AddButton(column, "Progress Button", "Progress + 10 %", null);
        test.progtessTextButton = AddButton(column, "Progress Text Button", "Downloaded + 125.8 MB of 985.6 MB", null);
    }
}

public sealed class ConvertorsTestScene : ServiceTestScene
{
    public const string Key = "ConvertorsTest";
    /// <summary>
    /// Covers the three cases an optional int can meet: a has a value, b is an explicit null and c
    /// is absent. ConvertorsTest prints a field read without a value as "(none)".
    /// </summary>
    public const string SampleJson = "{\"a\":5,\"b\":null}";
    public override string SceneKey => Key;
    public override string Caption => "Optional ints in JSON";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Optional ints in JSON", 220);
        var test = column.GameObject.AddComponent<ConvertorsTest>();
        // Start deserializes this text once, so a later change to it would not show in the result
        // label.
        test.testJson = SampleJson;
        AddLabel(column, "Json", SampleJson, 15, TextAnchor.MiddleLeft, 26);
        test.resultText = AddLabel(column, "Result", string.Empty, 16, TextAnchor.UpperLeft, 90);
    }
}

public sealed class FindCollisionTestScene : ServiceTestScene
{
    public const string Key = "FindCollisionTest";
    public override string SceneKey => Key;
    public override string Caption => "Collisions";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Collisions", 240);
        AddLabel(column, "Hint", "The ball logs each object it hits:", 15, TextAnchor.MiddleLeft, 26);
        // Matches on the same constant that FindCollisionTest puts before each name, so a changed
        // prefix needs no edit here and other log lines stay out of the tail.
        AddLogTail(column, 130, 8, m => m.StartsWith(FindCollisionTest.Prefix, StringComparison.Ordinal));
        // Centred at y = -0.5 with a height of 1, the floor has its top at y = 0. It gets a
        // collider but no Rigidbody, so it stays put while the others fall.
        var floor = builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), new Material("Floor", new Color(0.45f, 0.5f, 0.45f)));
        floor.AddComponent<BoxCollider>();
        // A unit cube centred at y = 0.5 rests on the floor and spans x from -0.2 to 0.8. The ball
        // falls at x = 0, so it meets the crate off-centre before it can reach the floor.
        var crate = builder.CreateShape("Crate", PrimitiveType.Cube, new Vector3(0.3f, 0.5f, 0), Vector3.One, new Material("Crate", new Color(0.7f, 0.5f, 0.3f)));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var ball = builder.CreateShape("Ball", PrimitiveType.Sphere, new Vector3(0, 4f, 0), Vector3.One * 0.6f, new Material("Ball", new Color(0.9f, 0.3f, 0.3f)));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        // Sits on the ball alone, so contacts between the crate and the floor are not logged.
        ball.AddComponent<FindCollisionTest>();
    }
}

public sealed class GameDataTestScene : ServiceTestScene
{
    public const string Key = "GameDataTest";
    public override string SceneKey => Key;
    public override string Caption => "Game data";

    public override void Build(SceneBuilder builder)
    {
        // Both steps must exist before Panel is called, since it hands them to the start-up. They
        // therefore live on an object of their own rather than on the column, which Panel has yet
        // to make. The configuration step is passed before the test.
        var stepObject = builder.Create("Game Data Steps");
        var config = stepObject.AddComponent<GameConfigInitialization>();
        var test = stepObject.AddComponent<GameDataTest>();
        var column = Panel(builder, "Game data", 360, config, test);
        test.configOuput = AddLabel(column, "Config", string.Empty, 14, TextAnchor.UpperLeft, 170);
        test.userNameField = AddLabelledField(column, "User Name", "Name");
        // The field labelled "Gold" is the component's levelField, and its finished edit goes to
        // OnSetLevel.
        test.levelField = AddLabelledField(column, "Gold", "Gold", string.Empty, ContentType.IntegerNumber);
        test.userNameField.OnEndEdit.AddListener(test.OnSetName);
        test.levelField.OnEndEdit.AddListener(test.OnSetLevel);
        test.messageText = AddLabel(column, "Message", string.Empty, 14, TextAnchor.UpperLeft, 40);
    }
}

public sealed class MultiplayerTestScene : ServiceTestScene
{
    public const string Key = "MultiplayerTest";
    /// <summary>
    /// Used both to register the player's template and as the component's playerTemplateKey, which
    /// the network client passes to Instantiate; the two must match for the online player to be
    /// created.
    /// </summary>
    public const string PlayerKey = "MultiplayerTest/Player";
    public override string SceneKey => Key;
    public override string Caption => "Multiplayer";

    /// <summary>
    /// The factory builds a new object whenever it runs. Its shape, scale and colour repeat those
    /// of the offline template in Build, so change both together to keep the player alike online
    /// and offline.
    /// </summary>
    public override void RegisterContent(ContentCatalog catalog)
        => catalog.RegisterTemplate(PlayerKey, () => Shape("Test Player", PrimitiveType.Capsule, new Vector3(0.6f, 0.6f, 0.6f), new Color(0.95f, 0.6f, 0.2f)), builtIn: true);

    /// <summary>
    /// Makes only the visible object, active and without physics; Build adds the box's collider and
    /// body and switches its templates off.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveType type, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return go;
    }

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Multiplayer", 250);
        AddLabel(column, "Hint", "Online: room \"" + MultiplayerTest.RoomName + "\"; offline without internet.", 15, TextAnchor.MiddleLeft, 26);
        AddLogTail(column, 140, 8, IsSceneLine);
        // Spans -6 to 6 in x and z. The boxes spawn within the component's default area of -4 to
        // 4, so they come down on it.
        var floor = builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12), new Material("Floor", new Color(0.45f, 0.5f, 0.45f)));
        floor.AddComponent<BoxCollider>();
        var player = Shape("Player Template", PrimitiveType.Capsule, new Vector3(0.6f, 0.6f, 0.6f), new Color(0.95f, 0.6f, 0.2f));
        // Inactive, so the template itself is not seen in the scene; GoOffline activates the copy
        // it makes.
        player.SetActive(false);
        var box = Shape("Box Template", PrimitiveType.Cube, new Vector3(0.5f, 0.5f, 0.5f), new Color(0.4f, 0.6f, 0.9f));
        // The boxes drop from their spawn height onto the floor.
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        // Keeps the template from falling or showing; MakeBox activates each copy. A copy's height
        // of 0.5 is then multiplied by 1 to 5, giving 0.5 to 2.5.
        box.SetActive(false);
        var test = builder.Create("Multiplayer Test").AddComponent<MultiplayerTest>();
        test.playerPrefab = player;
        test.playerTemplateKey = PlayerKey;
        test.boxPrefab = box;
        // NextSpawnPosition starts its index at -1 and steps before reading, so the first player
        // stands at x = -2. A capsule two units tall at scale 0.6 is 1.2 high, so y = 0.6 puts its
        // foot on the floor.
        test.spawnPositions = [new Vector3(-2, 0.6f, 0), new Vector3(0, 0.6f, 0), new Vector3(2, 0.6f, 0)];
    }
}

public sealed class QualityLevelsDataSetTestScene : ServiceTestScene
{
    public const string Key = "QualityLevelsDataSetTest";
    /// <summary>
    /// The header names match the fields of TestRowObject. The three rows below it become three
    /// records, the first shown as "low: 1, 2, 3".
    /// </summary>
    public const string SampleCsv = "name,a,b,c\nlow,1,2,3\nmedium,4,5,6\nhigh,7,8,9\n";
    public override string SceneKey => Key;
    public override string Caption => "CSV rows";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "CSV rows to records", 220);
        var test = column.GameObject.AddComponent<QualityLevelsDataSetTest>();
        test.csvTestText = SampleCsv;
        test.resultText = AddLabel(column, "Result", string.Empty, 16, TextAnchor.UpperLeft, 120);
    }
}

public sealed class SafeThreadTestScene : ServiceTestScene
{
    public const string Key = "SafeThreadTest";
    public override string SceneKey => Key;
    public override string Caption => "Background work";

    public override void Build(SceneBuilder builder)
    {
        var column = Panel(builder, "Background work", 380);
        // The six are four separate methods and Divide run twice, for 100 / 10 and 100 / 0.
        // SafeThreadTest itself logs ten messages: two for each of the first four and one for each
        // division.
        AddLabel(column, "Hint", "Six pieces of work run one after another:", 15, TextAnchor.MiddleLeft, 26);
        AddLogTail(column, 280, 17, IsSceneLine);
        column.GameObject.AddComponent<SafeThreadTest>();
    }
}

public sealed class TimeChallengeRewardTestScene : ServiceTestScene
{
    public const string Key = "TimeChallengeRewardTest";
    public override string SceneKey => Key;
    public override string Caption => "Time challenge reward";

    public override void Build(SceneBuilder builder)
    {
        // Place below sets the rectangle again and repeats the 400, so a new height has to be
        // changed in both calls.
        var column = Panel(builder, "Time challenge reward", 400);
        // Low on the left, clear of the HUD's score and wallet above it and of the offer on the right.
        column.GameObject.GetRectTransform().Place(new Vector2(0, 1), new Vector2(20, -300), new Vector2(460, 400));
        var test = column.GameObject.AddComponent<TimeChallengeRewardTest>();
        test.rewardInput = AddLabelledField(column, "Reward", "Score", "500", ContentType.IntegerNumber);
        var line = Line(column, "Start End");
        // The caption spells out the length that OnStart takes from ChallengeSeconds; change them
        // together.
        AddButton(line, "Start Button", "Start (2 s)", test.OnStart);
        AddButton(line, "End Button", "End with the score", test.OnEnd);
        Spread(line);
        var location = AddLabelledField(column, "Location", "Location id", string.Empty);
        // The location field is not handed to the component, so the lambda reads its text at each
        // click. OnSetLocation trims it and refuses an id the configuration lacks, which includes
        // whatever was mistyped.
        AddButton(column, "Set Location Button", "Set the location", () => test.OnSetLocation(location.Text ?? string.Empty));
        // Each click takes off a further day, and OnShiftTime stops at tick zero rather than going
        // below it.
        AddButton(column, "Shift Time Button", "Last offer one day earlier", test.OnShiftTime);
        // Shows the refusals from OnEnd and OnSetLocation; OnShiftTime reports to the log instead.
        test.messageText = AddLabel(column, "Message", string.Empty, 14, TextAnchor.UpperLeft, 40);
        AddLogTail(column, 150, 9, IsSceneLine);
    }
}
