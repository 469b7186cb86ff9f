namespace Slingway.Game.DevFlow;

/// <summary>What the checker found for one chunk: the shots tried and the share of them that won.</summary>
public sealed record ChunkReport(int World, string Scene, int Chunk, int Shots, int Wins, float BestAngle, float BestFraction, double SimulatedSeconds = 0)
{
    public float WinShare => Shots == 0 ? 0f : (float)Wins / Shots;
    public bool Winnable => Wins > 0;
}
