using Velmora.Platform.Core;

namespace Velmora.Platform.Animation;

/// <summary>
/// A small state machine of clips over the object's children, driven by triggers and booleans set by name.
/// A disabled animator holds its pose; triggers and booleans set meanwhile wait for it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly Dictionary<string, bool> _booleans = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _childCache = new(StringComparer.Ordinal);
    private AnimationClip? _clip;

    /// <summary>The state now playing, or null before the first state is added.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds of game time into the current state's clip.</summary>
    public float StateTime { get; private set; }

    /// <summary>Adds a state playing <paramref name="clip"/>; the first state added is the starting one.</summary>
    public Animator AddState(string name, AnimationClip clip)
    {
        _states.Add(name, clip);
        if (CurrentState is null)
        {
            CurrentState = name;
            _clip = clip;
        }
        return this;
    }

    /// <summary>Goes from <paramref name="from"/> (null: any state) to <paramref name="to"/> when the trigger fires.</summary>
    public Animator OnTrigger(string? from, string trigger, string to) => AddTransition(new Transition(from, to, trigger, null, false, false));

    /// <summary>Goes from <paramref name="from"/> (null: any state) to <paramref name="to"/> while the boolean has that value.</summary>
    public Animator OnBool(string? from, string boolean, bool value, string to) => AddTransition(new Transition(from, to, null, boolean, value, false));

    /// <summary>Goes from <paramref name="from"/> to <paramref name="to"/> when its clip has played to the end.</summary>
    public Animator OnFinished(string from, string to) => AddTransition(new Transition(from, to, null, null, false, true));

    /// <summary>Fires a trigger: it is taken by the first transition that uses it, then cleared.</summary>
    public void SetTrigger(string name) => _pendingTriggers.Add(name);

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => _booleans[name] = value;

    /// <summary>A boolean parameter, false when never set.</summary>
    public bool GetBool(string name) => _booleans.GetValueOrDefault(name);

    /// <summary>True while the trigger waits to be taken.</summary>
    public bool IsTriggerPending(string name) => _pendingTriggers.Contains(name);

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        TakeTransition();
        if (_clip is null)
            return;
        StateTime += Time.DeltaTime;
        float sampleTime = _clip.Loop && _clip.Length > 0 ? StateTime % _clip.Length : MathF.Min(StateTime, _clip.Length);
        ApplyPose(_clip, sampleTime);
    }

    private Animator AddTransition(Transition transition)
    {
        if (!_states.ContainsKey(transition.To) || (transition.From is not null && !_states.ContainsKey(transition.From)))
            throw new ArgumentException($"Animator on '{GameObject.Name}': a transition names a state that was not added ({transition.From} -> {transition.To}).");
        _transitions.Add(transition);
        return this;
    }

    private void TakeTransition()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            Transition transition = _transitions[i];
            if (transition.To == CurrentState || (transition.From is not null && transition.From != CurrentState))
                continue;
            if (!IsMet(transition))
                continue;
            if (transition.Trigger is not null)
                _pendingTriggers.Remove(transition.Trigger);
            CurrentState = transition.To;
            _clip = _states[transition.To];
            StateTime = 0;
            return;
        }
    }

    private bool IsMet(Transition transition)
    {
        if (transition.Trigger is not null)
            return _pendingTriggers.Contains(transition.Trigger);
        if (transition.Boolean is not null)
            return GetBool(transition.Boolean) == transition.BoolValue;
        return transition.OnFinish && _clip is not null && !_clip.Loop && StateTime >= _clip.Length;
    }

    private void ApplyPose(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            Transform? child = Child(tracks[i].ChildPath);
            if (child is null)
                continue;
            AnimationKey pose = tracks[i].Sample(time);
            child.LocalPosition = pose.LocalPosition;
            child.LocalRotation = pose.LocalRotation;
        }
    }

    private Transform? Child(string path)
    {
        if (_childCache.TryGetValue(path, out Transform? cached))
            return cached;
        Transform? current = Transform;
        foreach (string name in path.Split('/'))
            current = current?.Find(name);
        _childCache[path] = current;
        return current;
    }

    private readonly record struct Transition(string? From, string To, string? Trigger, string? Boolean, bool BoolValue, bool OnFinish);
}
