namespace Morvane.Game;

// Stand-in until the items land with their contracts: the one call the unlocking window makes. Delete it then.

/// <summary>A chest or padlock that a rewarded video opens.</summary>
public interface IUnlockable
{
    void Unlock();
}
