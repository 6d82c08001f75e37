using System.Globalization;
using Analytics;
using CommonUtils;
using CSV;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>Reads <see cref="testJson"/> as <see cref="TestData"/> with the game's JSON settings when it starts: each optional int present, absent or null.</summary>
public sealed class ConvertorsTest : Behaviour
{
    [Serializable]
    public sealed class TestData
    {
        public NullableSerializableInt a;
        public NullableSerializableInt b;
        public NullableSerializableInt c;
    }

    public string testJson = string.Empty;
    public TestData? testResult;

    /// <summary>Where the result is shown, one line per field.</summary>
    public Label? resultText;

    protected override void Start()
    {
        try
        {
            testResult = JsonSerialization.Deserialize<TestData>(testJson);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The test JSON could not be read: " + e.Message, this);
            testResult = null;
        }
        if (resultText.IsAlive()) resultText!.Text = Describe(testResult);
    }

    public static string Describe(TestData? data)
        => data is null ? "nothing read" : $"a = {Show(data.a)}\nb = {Show(data.b)}\nc = {Show(data.c)}";

    private static string Show(NullableSerializableInt value) => value.HasValue ? value.Value.ToString(CultureInfo.InvariantCulture) : "(none)";
}

/// <summary>Turns the rows of <see cref="csvTestText"/> (first row the header) into <see cref="TestRowObject"/> records when it starts.</summary>
public sealed class QualityLevelsDataSetTest : Behaviour
{
    [Serializable]
    public sealed class TestRowObject
    {
        public string name = string.Empty;
        public int a;
        public int b;
        public int c;
    }

    public string csvTestText = string.Empty;
    public List<TestRowObject> testResult = new();
    public Label? resultText;

    protected override void Start()
    {
        testResult = new CSVJsonArray<TestRowObject>(csvTestText);
        if (resultText.IsAlive())
            resultText!.Text = string.Join("\n", testResult.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.name}: {r.a}, {r.b}, {r.c}")));
    }
}

/// <summary>Runs six pieces of background work one after another when it starts, each awaited before the next, and logs each result.</summary>
public sealed class SafeThreadTest : Behaviour
{
    public readonly record struct DivideData(int a, int b);

    /// <summary>True once the sixth result is logged.</summary>
    public bool Finished { get; private set; }

    protected override void Start() => _ = RunAsync();

    private async Task RunAsync()
    {
        var success = await SafeThread.Run(SuccessWork);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "SuccessWork Success=={0}", success.IsSuccess));

        var failure = await SafeThread.Run(FailureWork);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "FailureWork Success=={0}", failure.IsSuccess));

        var getSuccess = await SafeThread.Run(GetSuccess);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "GetSuccess Success=={0}. Result Data: {1}", getSuccess.IsSuccess, getSuccess.Data));

        var getFailure = await SafeThread.Run(GetFailure);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "GetFailure Success=={0}. Result Data: {1}", getFailure.IsSuccess, getFailure.Data));

        foreach (var data in new[] { new DivideData(100, 10), new DivideData(100, 0) })
        {
            var divide = await SafeThread.Run(data, Divide);
            Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "Divide Success=={0}. Result Data: {1}", divide.IsSuccess, divide.Data));
        }
        Finished = true;
    }

    private static void SuccessWork() => Logger.Log(typeof(SafeThreadTest), "Done");

    private static void FailureWork()
    {
        Logger.Log(typeof(SafeThreadTest), "Try to do...");
        throw new InvalidOperationException("Fail");
    }

    private static float GetSuccess()
    {
        Logger.Log(typeof(SafeThreadTest), "Done");
        return 3.1415927f;
    }

    private static float GetFailure()
    {
        Logger.Log(typeof(SafeThreadTest), "Try to do...");
        throw new InvalidOperationException("Fail");
    }

    /// <summary>The integer quotient, truncated toward zero; 0 when b is 0, so the work still succeeds.</summary>
    public static int Divide(DivideData data) => data.b == 0 ? 0 : data.a / data.b;
}

/// <summary>Logs the other object of every physics contact its object makes.</summary>
public sealed class FindCollisionTest : Behaviour, ICollisionEnterHandler
{
    public const string Prefix = "COLLISION: ";

    public void OnCollisionEnter(in Collision collision) => Log.Info(Prefix + collision.GameObject.Name);
}

/// <summary>
/// Asks the analytics collector to write its document, then shows the document file's place. The document is kept
/// with the user data, so the file is usually absent: the scene then says so. The system opens folders only, so an
/// existing file is shown by opening its folder.
/// </summary>
public sealed class AnalyticsTest : Behaviour
{
    public Label? pathText;

    public string FilePath { get; private set; } = string.Empty;

    protected override void Start()
    {
        AnalyticsDataCollector.ExportDocument();
        FilePath = FileDocumentSink.GetFilePath();
        var exists = File.Exists(FilePath);
        var message = exists
            ? "Analytics file: " + FilePath
            : "There is no analytics file at " + FilePath + " (the document is kept with the user data).";
        Log.Info(message, this);
        if (pathText.IsAlive()) pathText!.Text = message;
        if (exists) CommonUtil.OpenDirectory(Path.GetDirectoryName(FilePath) ?? string.Empty);
    }
}

/// <summary>Empty stand-ins kept with the CSV tests.</summary>
public sealed class CSVEconomicsTest : Behaviour
{
}

public sealed class CSVParserTest : Behaviour
{
}

/// <summary>Serialization fixtures: nested fields of each kind the content format stores.</summary>
public sealed class TestNull : Behaviour
{
    public AField TestNull_a = new();
    public BField TestNull_b = new();
    public Component? mb;
}

[Serializable]
public sealed class AField
{
    public BField AField_b = new();
    public CField[] AField_c = [];
}

[Serializable]
public sealed class BField
{
    public float BField_c;
    public SField BField_s = new();
}

[Serializable]
public sealed class CField
{
    public int x;
    public Sprite? cSprite;
    public Collider? cCol;
}

[Serializable]
public sealed class SField
{
    public int i;
    public Component? m;
}

/// <summary>Marks a point in the editor's scene view with a solid sphere; nothing at run time.</summary>
public sealed class GizmosDrawer : Behaviour
{
    public float radius = 0.5f;
    public Color color = Color.Black;
}

/// <summary>The two object lists an editor navigation-mesh bake swaps; nothing at run time.</summary>
public sealed class NavmeshBakingObjectReplacer : Behaviour
{
    public List<GameObject> navmeshObjects = new();
    public List<GameObject> originalObjects = new();
}
