using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Shows how hard a headquarters has been hit: as its health falls past each share it gains that stage's
/// dressing (smoke and cracks, then a tilted flag and scorch marks, then fire), and keeps every earlier one.</summary>
public sealed class BaseDamage : Behaviour
{
    /// <summary>Health shares at or below which stages 1, 2 and 3 show.</summary>
    public static readonly float[] Thresholds = [0.75f, 0.5f, 0.25f];

    /// <summary>Dressing per stage (index 0 is stage 1), hidden until the stage is reached.</summary>
    public GameObject[] stages = [];
    /// <summary>The flag and its pole, which lean further at each stage from stage 2, about the pole's foot.</summary>
    public Transform[] flag = [];
    public Vector3 flagFoot;
    /// <summary>Degrees the flag leans at stages 2 and 3, towards the back of the headquarters.</summary>
    public float[] flagLean = [0, 0, 22, 48];

    /// <summary>Debris thrown off the wall by a hit; none without one.</summary>
    public ParticleSystem? chips;
    /// <summary>How long a hit shakes the building, and how far at first.</summary>
    public const float ShakeTime = 0.3f, ShakeReach = 0.18f;
    /// <summary>How long the building takes to fall in once its health is gone: within the wait before the result.</summary>
    public const float CollapseTime = 2.2f;

    public int stage { get; private set; }
    /// <summary>Whether the headquarters has fallen: its health is gone.</summary>
    public bool fallen { get; private set; }

    private Transform[] _parts = [];
    private Vector3[] _partRest = [];
    private Quaternion[] _partTurn = [];
    private float _lastHealth = float.NaN;
    private float _shake, _chipsAt, _collapse;

    private Base _base = null!;
    private Manager? _manager;
    private Vector3[] _flagPos = [];
    private Quaternion[] _flagRot = [];

    public static int StageOf(float share)
    {
        var s = 0;
        while (s < Thresholds.Length && share <= Thresholds[s]) s++;
        return s;
    }

    protected override void Start()
    {
        _base = GetComponent<Base>()!;
        _manager = World.Objects.FindWithTag("manager")?.GetComponent<Manager>();
        _flagPos = new Vector3[flag.Length];
        _flagRot = new Quaternion[flag.Length];
        for (var i = 0; i < flag.Length; i++) { _flagPos[i] = flag[i].LocalPosition; _flagRot[i] = flag[i].LocalRotation; }
        foreach (var s in stages) s.SetActive(false);
        // The drawn parts shake and fall; the building's own place, where shots meet it, stays.
        var parts = new List<Transform>();
        // Only what is drawn: points the armies set out from may hang under the building too.
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is var c && (c.GameObject.GetComponent<Renderer>() is not null || Array.IndexOf(stages, c.GameObject) >= 0)) parts.Add(c);
        _parts = parts.ToArray();
        _partRest = _parts.Select(t => t.LocalPosition).ToArray();
        _partTurn = _parts.Select(t => t.LocalRotation).ToArray();
    }

    protected override void Update()
    {
        if (_manager is null) return;
        var friendly = _base.unitType == Library.unitType.friendly;
        var max = friendly ? _manager.baseHealthSlider.MaxValue : _manager.baseHealthSliderEnemy.MaxValue;
        if (max <= 0) return;
        var health = friendly ? _manager.friendlyBaseHealth : _manager.enemyBaseHealth;
        var share = health / max;
        var now = StageOf(share);
        if (now != stage) Show(now);
        if (health < _lastHealth) Hit();
        _lastHealth = health;
        if (health <= 0) fallen = true;
        Move(World.Time.DeltaTime);
    }

    private void Hit()
    {
        _shake = ShakeTime;
        // Chips at most a few times a second, so a crowd's volley throws debris rather than a fountain.
        if (chips is not null && _chipsAt <= 0)
        {
            chips.Play();
            _chipsAt = 0.12f;
        }
    }

    // A hit jolts the building along the field, dying away; a fallen one sinks and leans as it goes down.
    private void Move(float dt)
    {
        if (_parts.Length == 0) return;
        _shake = MathF.Max(0, _shake - dt);
        _chipsAt -= dt;
        if (fallen) _collapse = MathF.Min(CollapseTime, _collapse + dt);
        if (_shake <= 0 && _collapse <= 0 && !_moved) return;
        var k = _shake / ShakeTime;
        var jolt = new Vector3(ShakeReach * k * MathF.Sin(_shake * 70), 0.3f * ShakeReach * k * MathF.Sin(_shake * 53), 0);
        var c = _collapse / CollapseTime;
        var down = c * c;
        var dir = _base.unitType == Library.unitType.friendly ? 1f : -1f;
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -dir * 0.12f * down);
        var drop = new Vector3(0, -5.5f * down, 0) + jolt + (fallen ? new Vector3(0.12f * MathF.Sin(_collapse * 40) * (1 - c), 0, 0) : Vector3.Zero);
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i].LocalPosition = Vector3.Transform(_partRest[i], lean) + drop;
            _parts[i].LocalRotation = lean * _partTurn[i];
        }
        _moved = _shake > 0 || _collapse > 0;
    }

    private bool _moved;

    private void Show(int now)
    {
        stage = now;
        for (var i = 0; i < stages.Length; i++)
            if (stages[i].ActiveSelf != (i < now)) stages[i].SetActive(i < now);
        var lean = flagLean[Math.Min(now, flagLean.Length - 1)] * MathF.PI / 180;
        // Blown back, away from the field: ours towards −x, theirs towards +x.
        var dir = _base.unitType == Library.unitType.friendly ? 1f : -1f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dir * lean);
        for (var i = 0; i < flag.Length; i++)
        {
            flag[i].LocalPosition = flagFoot + Vector3.Transform(_flagPos[i] - flagFoot, turn);
            flag[i].LocalRotation = turn * _flagRot[i];
            if (Array.IndexOf(_parts, flag[i]) is var at and >= 0) (_partRest[at], _partTurn[at]) = (flag[i].LocalPosition, flag[i].LocalRotation);
        }
    }
}
