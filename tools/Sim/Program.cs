using OrbLegion.Sim;

return SimApp.Run(args, Console.Out, Console.Error);
