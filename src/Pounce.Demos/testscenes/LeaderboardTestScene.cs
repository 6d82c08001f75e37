using DependencyInjection;
using DevelopmentConsole;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Sandbox.TestSceneKit;

namespace Pounce.Sandbox;

/// <summary>
/// The leaderboard test: a sign-in column, the requests' column and the automation column. The scene signs in
/// as the start-up does (the saved account, else this device's profile) and then offers the leaderboards popup.
/// </summary>
public sealed class LeaderboardTestScene : TestScene
{
    public const string Key = "LeaderboardTest";

    public override string SceneKey => Key;

    public override string Caption => "Leaderboard test";

    public override void Build(SceneBuilder builder)
    {
        AddCamera(builder, new Vector3(0, 1.5f, -6f), new Color(0.2f, 0.26f, 0.34f));
        TestScenes.AddStartUp(builder);
        var steps = builder.Create("Leaderboard Test Steps");
        var config = steps.AddComponent<GameConfigInitialization>();
        var cloud = steps.AddComponent<CloudInitialization>();

        var root = AddCanvas(builder, "Leaderboard Test").Transform;
        var test = root.GameObject.AddComponent<LeaderboardTest>();
        test.initializables = [config, cloud];

        var signIn = Column(root, "Sign In", new Vector2(20, -20), new Vector2(390, 680), "Sign in");
        test.emailInput = AddLabelledField(signIn, "Email", "E-mail", string.Empty, ContentType.EmailAddress);
        test.passInput = AddLabelledField(signIn, "Password", "Password", string.Empty, ContentType.Password);
        test.countryInput = AddLabelledField(signIn, "Country", "Country", "DE");
        test.createNewToggle = AddToggle(signIn, "Create New", "Create the account when missing", true);
        AddButton(signIn, "Login Button", "Sign in", test.OnLoginButton);
        AddButton(signIn, "Authenticate Button", "Country, then start-up again", test.OnAuthenticateButton);
        AddButton(signIn, "Init Button", "Start-up again, board name = nickname", test.OnInit);
        (test.successObject, test.errorObject) = AddMarkerSlot(signIn, "SUCCESS", "ERROR");
        test.messageText = AddLabel(signIn, "Message", string.Empty, 14, TextAnchor.UpperLeft, 60);
        var open = AddButton(signIn, "Leaderboards Button", "Open the leaderboards popup", OpenLeaderboards);
        open.GameObject.SetActive(false);
        test.lbButton = open.GameObject;

        var requests = Column(root, "Requests", new Vector2(430, -20), new Vector2(400, 680), "Requests");
        test.leaderboardDropdown = AddDropdown(requests, "Leaderboard");
        test.leaderboardScopeDropdown = AddDropdown(requests, "Scope");
        test.scoreInput = AddLabelledField(requests, "Score", "Score", "100", ContentType.IntegerNumber);
        var postLine = Line(requests, "Post");
        AddButton(postLine, "Create Button", "Create", test.OnCreate);
        AddButton(postLine, "Submit Button", "Post score", test.OnSubmitScore);
        Spread(postLine);
        var listLine = Line(requests, "List Inputs");
        AddLabel(listLine, "Caption", "Ranks", 15);
        test.listFromInput = AddField(listLine, "List From", "from", "0", ContentType.IntegerNumber);
        test.listToInput = AddField(listLine, "List To", "to", "9", ContentType.IntegerNumber);
        AddButton(listLine, "List Button", "List", test.OnLeaderboardList);
        Spread(listLine);
        var spanLine = Line(requests, "Span Inputs");
        AddLabel(spanLine, "Caption", "Before, after", 15);
        test.spanPrevInput = AddField(spanLine, "Span Prev", "before", "2", ContentType.IntegerNumber);
        test.spanNextInput = AddField(spanLine, "Span Next", "after", "2", ContentType.IntegerNumber);
        AddButton(spanLine, "Span Button", "Span", test.OnLeaderboardSpan);
        Spread(spanLine);
        var positionLine = Line(requests, "Position Inputs");
        AddLabel(positionLine, "Caption", "Rank", 15);
        test.positionInput = AddField(positionLine, "Position", "rank", "0", ContentType.IntegerNumber);
        AddButton(positionLine, "Position Button", "Record at", test.OnLeaderboardPosition);
        Spread(positionLine);
        var scoreLine = Line(requests, "Score Line");
        AddButton(scoreLine, "Score Button", "My score", test.OnScore);
        test.scoreText = AddLabel(scoreLine, "Score Text", "-", 16, TextAnchor.MiddleCenter);
        Spread(scoreLine);
        var sizeLine = Line(requests, "Size Line");
        AddButton(sizeLine, "Size Button", "Size", test.OnSize);
        test.sizeText = AddLabel(sizeLine, "Size Text", "-", 16, TextAnchor.MiddleCenter);
        Spread(sizeLine);
        AddButton(requests, "Mixed Button", "Mixed: first, around me, last", test.OnGetMixed);
        AddLabel(requests, "Hint", "<i>The newest log lines (all of them on the console's Log page):</i>", 13, TextAnchor.MiddleLeft, 20);
        AddLogTail(requests, 196, 12, IsRequestLine);

        var automationColumn = Column(root, "Automation", new Vector2(850, -20), new Vector2(410, 680), "Generated players");
        var automation = root.GameObject.AddComponent<AutomationOperations>();
        automation.leadTest = test;
        automation.userNameFormat = AddLabelledField(automationColumn, "User Name Format", "Name", "player");
        automation.userPass = AddLabelledField(automationColumn, "User Pass", "Password", "meow-meow-1", ContentType.Password);
        automation.country = AddLabelledField(automationColumn, "User Country", "Country", "DE");
        automation.userNumberFrom = AddLabelledField(automationColumn, "User Number From", "From no.", "1", ContentType.IntegerNumber);
        automation.userNumberTo = AddLabelledField(automationColumn, "User Number To", "To no.", "5", ContentType.IntegerNumber);
        automation.scoreFrom = AddLabelledField(automationColumn, "Score From", "Score from", "100", ContentType.IntegerNumber);
        automation.scoreTo = AddLabelledField(automationColumn, "Score To", "Score below", "5000", ContentType.IntegerNumber);
        AddButton(automationColumn, "Generate Button", "Sign in each and post scores", automation.GenerateAndSubmit);
        AddButton(automationColumn, "Submit Scores Button", "Post scores as the signed-in player", automation.SubmitScores);
        var genLine = Line(automationColumn, "Generated");
        AddButton(genLine, "Gen Name Button", "Name no. 1", automation.GenUserName);
        AddButton(genLine, "Gen Score Button", "A score", automation.GenScore);
        Spread(genLine);
        automation.messageText = AddLabel(automationColumn, "Automation Message", string.Empty, 14, TextAnchor.UpperLeft, 60);
    }

    /// <summary>The tail leaves out the backend's raw answers, its plain successes and the saves each sign-in makes.</summary>
    public static bool IsRequestLine(string message)
        => IsSceneLine(message)
            && !message.StartsWith("[CloudServices] Cloud Success", StringComparison.Ordinal)
            && !message.StartsWith("[DataModule]", StringComparison.Ordinal);

    private static void OpenLeaderboards()
    {
        var container = Dependencies.Load<LeaderboardsGroupViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(true);
        else Log.Error("There is no leaderboards popup to open.");
    }
}
