using Quarn.Desktop.Startup;

return DesktopApp.Run(args, Console.Out, Console.Error);
