namespace Slingway.Game.Gameplay;

/// <summary>What the car knows about the run that just ended, for the statistics.</summary>
/// <param name="HasWon">The car came through the finish hoop (or played the last chunk).</param>
/// <param name="DistanceFromSlingshot">Straight distance from the slingshot to where the car ended.</param>
/// <param name="IsLastChunk">The current chunk has no next chunk.</param>
/// <param name="DistanceToNextChunk">The current chunk's rounded distance to the next one, −1 on the last; null with no chunk.</param>
public readonly record struct RunOutcome(bool HasWon, float DistanceFromSlingshot, bool IsLastChunk, int? DistanceToNextChunk);
