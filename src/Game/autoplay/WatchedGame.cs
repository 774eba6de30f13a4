using OrbLegion.Platform;
using Vesk.Runner;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Autoplay;

/// <summary>What the watch needs of the game scene it builds for its run: who plays, the panels that end the run, and the overlay's canvas.</summary>
public sealed record WatchedGame(ExampleArmy Army, CleanPlayer Leader, WinPanel WinPanel, FailPanel FailPanel, Canvas Overlay);
