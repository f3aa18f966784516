namespace Morvane.Framework;

public interface IContext
{
    bool IsReady { get; }
    Task Initialize();
}

/// <summary>
/// The asynchronous application skeleton: installs services and features into the registry, starts their
/// initialisation without waiting, then checks once per frame until every one of them is ready.
/// </summary>
public abstract class ContextBase : IContext
{
    public bool IsReady { get; private set; }

    public virtual async Task Initialize()
    {
        Injector.Bind<ISignalTower>(new SignalTower());
        InstallServices();
        InstallFeatures();
        InitializeServices();
        InitializeFeatures();
        await WaitInitializationComplete();
        IsReady = true;
    }

    /// <summary>Binds the context's services in the registry.</summary>
    protected abstract void InstallServices();

    /// <summary>Binds the context's features in the registry.</summary>
    protected abstract void InstallFeatures();

    private static void InitializeServices()
    {
        foreach (var service in Distinct(Injector.GetArray<IService>()))
            Start(service.Initialize);
    }

    private static void InitializeFeatures()
    {
        foreach (var feature in Distinct(Injector.GetArray<IFeature>()))
            Start(feature.Initialize);
    }

    private static Task WaitInitializationComplete()
    {
        var services = Injector.GetArray<IService>();
        var features = Injector.GetArray<IFeature>();
        return FrameAwaiter.WaitUntil(() => AllReady(features) && AllReady(services));
    }

    private static void Start(Func<Task> initialize)
    {
        Task task;
        // A failure thrown before the first await surfaces the same way as a later one.
        try { task = initialize() ?? Task.CompletedTask; }
        catch (Exception e) { task = Task.FromException(e); }
        task.RunAsync();
    }

    // One object bound under two keys is still one service: initialise it once.
    private static List<T> Distinct<T>(T[] items) where T : class
    {
        var list = new List<T>(items.Length);
        foreach (var item in items)
            if (!list.Exists(x => ReferenceEquals(x, item))) list.Add(item);
        return list;
    }

    private static bool AllReady(IService[] services)
    {
        foreach (var s in services)
            if (!s.IsReady) return false;
        return true;
    }

    private static bool AllReady(IFeature[] features)
    {
        foreach (var f in features)
            if (!f.IsReady) return false;
        return true;
    }
}
