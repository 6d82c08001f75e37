/*
 * Tells what sort of content a catalog entry holds, reported through ContentEntryInfo.Kind.
 */
namespace Pounce.Engine;

public enum ContentKind
{
    Scene,
    Template,
    Asset,
    TextFile,
    BinaryFile,
}
