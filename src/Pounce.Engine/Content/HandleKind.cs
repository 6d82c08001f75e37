namespace Pounce.Engine;

/// <summary>What a content-loader handle stands for; decides what releasing it gives back.</summary>
internal enum HandleKind
{
    Other,
    Asset,
    Instance,
    Scene,
    Download,
}
