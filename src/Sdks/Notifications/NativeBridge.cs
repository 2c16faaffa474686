namespace Pibo.Sdks.Notifications;

/// <summary>A handle on a native object, such as the current activity.</summary>
public sealed class NativeObject
{
    public NativeObject(string name) => Name = name;
    public string Name { get; }
}

/// <summary>A native class whose class-wide operations are called by name.</summary>
public abstract class NativeClass
{
    public abstract string ClassName { get; }

    /// <summary>Called when the activity starts, so the class can begin its own background work.</summary>
    internal virtual void OnActivityStarted() { }

    protected abstract object? Invoke(string method, object?[] args);

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) =>
        Invoke(method, args) is T result ? result : throw new InvalidCastException($"{method} does not return {typeof(T).Name}");

    protected static T Arg<T>(object?[] args, int index, string method) =>
        index < args.Length && args[index] is T value
            ? value
            : throw new ArgumentException($"{method}: argument {index} must be {typeof(T).Name}");
}

/// <summary>
/// The bridge to native classes, found by their full class name. The desktop's native side is the
/// notification plugin alone.
/// </summary>
public static class NativeBridge
{
    private static readonly NativeClass[] Classes = { ReminderPlugin.Instance };
    private static NativeObject? _activity;

    /// <summary>The running activity; asking for it the first time starts the native side.</summary>
    public static NativeObject CurrentActivity
    {
        get
        {
            if (_activity is not null) return _activity;
            _activity = new NativeObject("PiboActivity");
            foreach (var nativeClass in Classes) nativeClass.OnActivityStarted();
            return _activity;
        }
    }

    /// <summary>The class of that name; a name no class has raises a class-not-found error.</summary>
    public static NativeClass FindClass(string className) =>
        Classes.FirstOrDefault(c => c.ClassName == className)
        ?? throw new TypeLoadException("class not found (the name is a deployment setting and is not shown)");

    public static void Reset()
    {
        _activity = null;
        ReminderPlugin.Instance.Reset();
    }
}
