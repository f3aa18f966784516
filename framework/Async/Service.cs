namespace Morvane.Framework;

public interface IService : IDisposable
{
    bool IsReady { get; }
    Task Initialize();
}

public interface IFeature : IDisposable
{
    bool IsReady { get; }
    Task Initialize();
}

/// <summary>A service with an asynchronous start; ready once that start has finished without error.</summary>
public abstract class Service : IService
{
    public bool IsReady { get; private set; }

    public async Task Initialize()
    {
        if (IsReady) return;
        await InitializeAsyncInternal();
        IsReady = true;
    }

    protected abstract Task InitializeAsyncInternal();

    public virtual void Dispose() { }
}

/// <summary>A feature; with nothing to start it is ready as soon as it is initialised.</summary>
public abstract class Feature : IFeature
{
    public bool IsReady { get; private set; }

    public async Task Initialize()
    {
        if (IsReady) return;
        await InitializeInternal();
        IsReady = true;
    }

    protected virtual Task InitializeInternal() => Task.CompletedTask;

    public virtual void Dispose() { }
}
