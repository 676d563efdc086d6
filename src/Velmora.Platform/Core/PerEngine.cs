namespace Velmora.Platform.Core;

/// <summary>
/// Finds the one <typeparamref name="T"/> of an engine, made when it is first asked for. Static names that a design
/// gives to process-wide values forward to <see cref="Current"/>, the state of the engine that runs on the calling
/// thread, so that each engine (one in the game, one per test) has values of its own.
/// </summary>
/// <remarks>
/// Main thread only: <see cref="Current"/> follows <see cref="Engine.Current"/>, which is per thread. Before any engine
/// has been built on a thread, <see cref="Current"/> is a held instance that the first engine asking for its state
/// takes over; <see cref="ResetCurrent"/> hands the reset instance on the same way, so that values set after a reset
/// and before an engine is built are the ones that engine starts with.
/// </remarks>
/// <typeparam name="T">The state type; one instance per engine.</typeparam>
public static class PerEngine<T> where T : class, IEngineState, new()
{
    // Waiting for the next engine built on this thread to take it over.
    [ThreadStatic]
    private static T? _handedOn;

    /// <summary>The state of the calling thread's current engine (or the one held for the next engine).</summary>
    public static T Current => Engine.Current is { } engine ? Of(engine) : (_handedOn ??= new T());

    /// <summary>The state of <paramref name="engine"/>, made (or taken over from this thread's held one) on first use.</summary>
    public static T Of(Engine engine)
    {
        if (engine.Services.TryGet(out T? state))
            return state;
        state = _handedOn ?? new T();
        _handedOn = null;
        engine.Services.Add(state);
        return state;
    }

    /// <summary>
    /// Resets the current state to a fresh engine's values, and hands it on to the next engine built on this thread
    /// (for tests, which reset before they set values and build their engine).
    /// </summary>
    public static void ResetCurrent()
    {
        T state = Current;
        state.Reset();
        _handedOn = state;
    }
}
