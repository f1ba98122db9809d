using Quarn.Desktop.Startup;
using Quarn.Desktop.Window;

// The installer asks the program itself for its icon files.
if (args is ["--write-icons", var iconFolder])
    return IconFiles.Write(iconFolder, Console.Out, Console.Error);

return DesktopApp.Run(args, Console.Out, Console.Error);
