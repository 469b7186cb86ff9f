namespace Slingway.Game.Gameplay;

/// <summary>
/// A gameplay object the level controller drives, in the order of its element list:
/// <see cref="InitElement"/> once at registration, <see cref="ResetElement"/> on every level restart (and right after
/// a late registration), <see cref="StartElement"/> at launch, <see cref="StopElement"/> when the run stops, and
/// <see cref="UpdateTime"/> every frame of a running, unpaused run.
/// </summary>
public interface ILevelElement
{
    void InitElement(LevelBase level);
    void ResetElement();
    void StartElement();
    void StopElement();
    void UpdateTime(float time);
}

/// <summary>An element that can be paused while a run is in progress.</summary>
public interface IPausableElement
{
    void PauseElement();
    void ResumeElement();
}
