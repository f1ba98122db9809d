/*
 * Builds the room server from the command-line arguments and blocks until shutdown.
 */
using Quarn.RoomServer;

var app = RoomServerHost.Build(args);
app.Run();
