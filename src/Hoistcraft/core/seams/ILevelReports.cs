namespace Hoistcraft;

/// <summary>Where the level flow reports a level's start, win and loss (analytics and the remote service).</summary>
public interface ILevelReports
{
    void OnLevelStartedEvent(int levelIndex);
    void OnLevelCompletedEvent(int levelIndex);
    void OnLevelFailEvent(int levelIndex);
}
