using Pounce.Engine;
using Pounce.Sandbox.TestScenes;

namespace Pounce.Sandbox;

public static partial class DemoContent
{
    static partial void RegisterTestScenes(ContentCatalog catalog) => TestSceneRegistration.Register(catalog);
}
