namespace GameLogic;

/// <summary>One NPC of a location's list: its logic template (also its id), its view template and its points group.</summary>
[Serializable]
public sealed class NPCData
{
    /// <summary>The NPC template's content key; the NPC's id everywhere.</summary>
    public string templateId = string.Empty;

    public string viewTemplateId = string.Empty;

    /// <summary>The location's points group whose first point is the spawn point.</summary>
    public int pointsGroupIndex;

    public string TemplateId => templateId;
    public string ViewTemplateId => viewTemplateId;
    public int PointsGroupIndex => pointsGroupIndex;
}
