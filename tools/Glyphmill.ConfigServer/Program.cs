/*
 * Runs the config server, or exits with 1 when Create returns null.
 */
using Glyphmill.ConfigServer;

var app = ConfigServerApp.Create(args);
if (app is null) return 1;
app.Run();
return 0;
