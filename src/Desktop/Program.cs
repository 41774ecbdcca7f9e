// zarvek: parse the options, compose engine, game and host, run.
return Zarvek.Desktop.DesktopApp.Run(args);
