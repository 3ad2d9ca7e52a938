namespace Hoistcraft;

/// <summary>A run-long plain-class manager created by the boot sequence.</summary>
public interface IManager
{
    void Initialize();
}
