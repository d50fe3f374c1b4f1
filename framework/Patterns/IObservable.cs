namespace Zorvane.Core.Patterns.Behavioral;

/// <summary>The subject of the observer pattern.</summary>
public interface IObservable<T>
{
    void Attach(IObserver<T> observer);
    void Detach(IObserver<T> observer);
    void Notify();
}
