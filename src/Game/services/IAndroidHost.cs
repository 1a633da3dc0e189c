/// <summary>
/// The Android host activity as the engine's bridge to Android code shows it: the objects the game anchors its
/// calls on. Every call looks its object up afresh, so a host that replaces its objects is picked up at once.
/// Called on the main thread.
/// </summary>
public interface IAndroidHost
{
    /// <summary>The running activity, as the engine's Android player layer publishes it; null when there is none.</summary>
    IHostObject? CurrentActivity { get; }

    /// <summary>The object in the static field <paramref name="fieldName"/> of the host class <paramref name="className"/>; null when absent.</summary>
    IHostObject? GetStaticObject(string className, string fieldName);
}

/// <summary>An object of the host. Calls go to class-level methods of its class, found by name and argument types.</summary>
public interface IHostObject
{
    /// <summary>Invokes the class-level method <paramref name="method"/>, which returns nothing, with <paramref name="args"/> in order.</summary>
    void CallStatic(string method, params object[] args);

    /// <summary>Invokes the class-level method <paramref name="method"/>, which returns an int, with <paramref name="args"/> in order.</summary>
    int CallStaticInt(string method, params object[] args);

    /// <summary>
    /// <see cref="CallStatic(string, object[])"/> with the arguments where the caller holds them, so that a call made
    /// during play needs no array of its own; a host that takes them only as an array gets a copy.
    /// </summary>
    void CallStatic(string method, params ReadOnlySpan<object> args) => CallStatic(method, args.ToArray());

    /// <summary><see cref="CallStaticInt(string, object[])"/> with the arguments where the caller holds them.</summary>
    int CallStaticInt(string method, params ReadOnlySpan<object> args) => CallStaticInt(method, args.ToArray());
}
