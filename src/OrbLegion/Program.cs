using OrbLegion.App;

#pragma warning disable RS0030 // The program's own words on the terminal: its usage and why it cannot start, which come before any log.
return GameApp.Run(args, Console.Out, Console.Error);
#pragma warning restore RS0030
