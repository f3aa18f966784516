namespace Morvane.Framework;

/// <summary>The part of a window that does the work: it listens to the model's events.</summary>
public abstract class Controller<T> where T : Model
{
    public T Model { get; private set; } = null!;

    public MenuManager? MenuManager { get; private set; }

    public virtual void Initialize(MenuManager? menuManager) => MenuManager = menuManager;

    public virtual void Subscribe() { }

    public virtual void Unsubscribe() { }

    public abstract void Setup();

    public void SetModel(T model) => Model = model;
}

/// <summary>A controller of a window whose model carries nothing.</summary>
public abstract class Controller : Controller<Model>
{
}
