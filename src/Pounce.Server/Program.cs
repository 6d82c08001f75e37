/*
 * Runs publish-global as a one-off command, otherwise hosts the server until shutdown.
 */
using Pounce.Server;

if (args.Length > 0 && args[0] == "publish-global")
    return await PounceServer.PublishGlobalAsync(args[1..]);

var app = PounceServer.Build(args);
await app.RunAsync();
return 0;
