/*
 * Each lifecycle callback appends its fixed name to one list in the order the engine calls it, so
 * tests can compare the whole sequence or count one name.
 */
using Velmora.Platform.Core;

namespace Velmora.Tests.Platform.Core;

/// <summary>Writes down every lifecycle callback it gets, by the names the engine's failure log uses.</summary>
public class CallbackRecorder : Component
{
    public List<string> Calls { get; } = new();

    public int Count(string callback) => Calls.Count(call => call == callback);

    /// <summary>
    /// A subclass that overrides a callback must call the base version too, or that name goes
    /// missing from the list.
    /// </summary>
    protected internal override void OnCreated() => Calls.Add("created");
    protected internal override void OnStart() => Calls.Add("start");
    protected internal override void OnUpdate() => Calls.Add("update");
    protected internal override void OnFixedUpdate() => Calls.Add("fixed update");
    protected internal override void OnLateUpdate() => Calls.Add("late update");
    protected internal override void OnEnabled() => Calls.Add("enabled");
    protected internal override void OnDisabled() => Calls.Add("disabled");
}
