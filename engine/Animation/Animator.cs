namespace Trenchfire.Engine;

/// <summary>A named state of an <see cref="Animator"/>: a procedural clip over the object's transforms.</summary>
public sealed class AnimState
{
    public AnimState(string name, float length, Action<Animator, float>? sample = null)
    {
        Name = name;
        Length = length;
        Sample = sample;
    }

    public string Name { get; }
    /// <summary>Seconds at playback speed 1.</summary>
    public float Length { get; }
    /// <summary>Poses the object: called with the animator and the seconds since the state began.</summary>
    public Action<Animator, float>? Sample { get; }
    public bool Loop { get; init; }
    /// <summary>State to enter when a non-looping state ends; null stays on the last pose.</summary>
    public string? Next { get; init; }
    /// <summary>Named events at given times; each is sent as a message to the object's components.</summary>
    public List<(float time, string message)> Events { get; } = new();
    /// <summary>Leave for a target state while a boolean parameter has a value. Looked at when the state is entered
    /// and whenever a parameter changes.</summary>
    public List<(string parameter, bool value, string target)> Transitions { get; } = new();
}

/// <summary>Plays named states, with boolean parameters and a playback speed.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimState> _states = new();
    // PERF: a short list, searched by reference first: every unit sets and reads its one flag every step, and the
    // dictionary's insert alone was 1.2 % of a 2,000-unit battle's step.
    private string[] _boolNames = Array.Empty<string>();
    private bool[] _boolValues = Array.Empty<bool>();
    private int _boolCount;
    private AnimState? _current;
    private float _t;
    // PERF: the transitions are looked at again only when the state or a parameter changed; a 2,000-unit battle's
    // frame read every animator's state, its list and its parameters each frame to find nothing had.
    private int _boolsVersion;
    private int _checkedVersion = -1;
    private AnimState? _checkedState;

    public float Speed { get; set; } = 1f;
    public string? DefaultState { get; set; }
    public string? CurrentState => _current?.Name;
    public float StateTime => _t;

    public AnimState AddState(AnimState s)
    {
        _states[s.Name] = s;
        DefaultState ??= s.Name;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0)
        {
            if (_boolCount == _boolNames.Length)
            {
                Array.Resize(ref _boolNames, Math.Max(4, 2 * _boolCount));
                Array.Resize(ref _boolValues, _boolNames.Length);
            }
            i = _boolCount++;
            _boolNames[i] = name;
        }
        else if (_boolValues[i] == value) return;
        _boolValues[i] = value;
        _boolsVersion++;
    }

    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        return i >= 0 && _boolValues[i];
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _boolCount; i++) if (ReferenceEquals(_boolNames[i], name)) return i;
        for (var i = 0; i < _boolCount; i++) if (string.Equals(_boolNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Enters a state from its start. An unknown state is reported and ignored.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var s))
        {
            World.Log.Warning($"Animator on {GameObject.Name}: no state '{name}'.");
            return;
        }
        Enter(s);
    }

    private void Enter(AnimState s)
    {
        _current = s;
        _t = 0;
        s.Sample?.Invoke(this, 0);
    }

    protected internal override void Start()
    {
        if (_current is null && DefaultState is not null && _states.TryGetValue(DefaultState, out var s)) Enter(s);
    }

    protected internal override void Update()
    {
        if (_current is null) return;
        if (!ReferenceEquals(_checkedState, _current) || _checkedVersion != _boolsVersion)
        {
            _checkedState = _current;
            _checkedVersion = _boolsVersion;
            var transitions = _current.Transitions;
            for (var i = 0; i < transitions.Count; i++)
            {
                var (p, v, target) = transitions[i];
                if (GetBool(p) == v && _states.TryGetValue(target, out var to)) { Enter(to); return; }
            }
        }
        var before = _t;
        _t += World.Time.DeltaTime * Speed;
        var s = _current;
        for (var i = 0; i < s.Events.Count; i++)
        {
            var (time, message) = s.Events[i];
            if (before < time && _t >= time || before == 0 && time == 0 && _t > 0) GameObject.SendMessage(message);
            if (_current != s || GameObject.IsDestroyed) return;
        }
        if (s.Loop && s.Length > 0) { while (_t >= s.Length) _t -= s.Length; }
        s.Sample?.Invoke(this, s.Loop ? _t : MathF.Min(_t, s.Length));
        if (!s.Loop && _t >= s.Length && s.Next is not null && _states.TryGetValue(s.Next, out var nxt)) Enter(nxt);
    }
}
