using Pounce.Engine;

/// <summary>
/// Decides per log category (a namespace, or the start of one) whether <see cref="CommonUtils.Logger"/>
/// writes a line, and whether lines start with their category.
/// </summary>
/// <remarks>In no namespace on purpose: the registry finds it under its plain type name.</remarks>
public sealed class LogConfig : ConfigAsset
{
    /// <summary>One category rule.</summary>
    [Serializable]
    public sealed class LogData
    {
        public string category = string.Empty;
        public bool enabledInEditor;
        public bool enabledInBuild;

        public LogData()
        {
        }

        public LogData(string category, bool enabledInEditor, bool enabledInBuild)
        {
            this.category = category ?? string.Empty;
            this.enabledInEditor = enabledInEditor;
            this.enabledInBuild = enabledInBuild;
        }
    }

    public bool useLogger = true;
    public bool globalLoggingEnabled = true;
    public bool logCategory = true;
    public LogData[] logData = [];

    [NotContent] public LogData[] definedLogData = [];
    [NotContent] public LogData? undefinedLogData;

    public bool UseLogger => useLogger;
    public bool LogCategory => logCategory;

    /// <summary>Whether lines of <paramref name="category"/> are written at all (the global switch and the rule).</summary>
    public bool this[string category] => globalLoggingEnabled && IsLogEnabled(category);

    protected override void OnLoaded() => Init();

    /// <summary>Splits the rules: a first rule with an empty category is the rule of classes in no namespace.</summary>
    public void Init()
    {
        var data = logData ?? [];
        if (data.Length > 0 && data[0] is not null && IsUndefined(data[0]))
        {
            undefinedLogData = data[0];
            definedLogData = data[1..];
        }
        else
        {
            undefinedLogData = null;
            definedLogData = data;
        }
    }

    public bool IsLogEnabled(string? category)
    {
        var rule = string.IsNullOrEmpty(category) ? undefinedLogData : GetDefinedLogData(category);
        return rule is null || IsLogEnabledOnPlatform(rule);
    }

    public bool IsLogEnabledOnPlatform(LogData data) => Application.IsEditor ? data.enabledInEditor : data.enabledInBuild;

    /// <summary>The first rule whose category is a plain prefix of <paramref name="category"/>.</summary>
    public LogData? GetDefinedLogData(string category)
    {
        foreach (var rule in definedLogData)
            if (rule is not null && category.StartsWith(rule.category ?? string.Empty, StringComparison.Ordinal))
                return rule;
        return null;
    }

    public static bool IsUndefined(LogData data) => IsUndefined(data.category);

    public static bool IsUndefined(string? category) => string.IsNullOrEmpty(category);

    /// <summary>Authoring aid: moves the first rule with an empty category to the front.</summary>
    public void Validate()
    {
        var data = logData ?? [];
        for (var i = 1; i < data.Length; i++)
        {
            if (data[i] is null || !IsUndefined(data[i])) continue;
            (data[0], data[i]) = (data[i], data[0]);
            break;
        }
        Init();
    }

    /// <summary>Authoring aid: one rule per distinct namespace of the given types, in the order met, on in the editor and off in builds.</summary>
    public void FillFromNamespaces(IEnumerable<Type> types)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var rules = new List<LogData>();
        foreach (var type in types)
        {
            var ns = type.Namespace ?? string.Empty;
            if (seen.Add(ns)) rules.Add(new LogData(ns, true, false));
        }
        logData = rules.ToArray();
        Init();
    }
}
