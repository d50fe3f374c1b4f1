namespace Zorvane.Core.Patterns.Behavioral;

/// <summary>An observer told about changes of an <see cref="IObservable{T}"/>.</summary>
public interface IObserver<T>
{
    void Update(IObservable<T> observable);
}
