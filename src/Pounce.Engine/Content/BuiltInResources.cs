namespace Pounce.Engine;

/// <summary>Built-in resources: catalog entries that are always on the machine, loaded by name.</summary>
public static class BuiltInResources
{
    public static T Load<T>(string name) where T : EngineObject => EngineRuntime.Require().Content.Load<T>(name);

    /// <summary>Loads on the next frame's pump, as an awaitable and yieldable request.</summary>
    public static AsyncOperation<T> LoadAsync<T>(string name) where T : EngineObject
    {
        var runtime = EngineRuntime.Require();
        var op = new AsyncOperation<T> { DebugName = name };
        runtime.MainThread.Post(_ =>
        {
            try
            {
                op.SetResult(runtime.Content.Load<T>(name));
            }
            catch (Exception e)
            {
                op.SetFailed(e);
            }
        }, null);
        return op;
    }
}
