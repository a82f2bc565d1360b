namespace OrbitRally.Game.Replays;

/// <summary>A run from a replay file someone gave the player, and the file's name, to be watched or raced.</summary>
public sealed record ReplayOffer(string FileName, RunReplay Run);
