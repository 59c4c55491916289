using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Battle;

/// <summary>A shot in flight: flies straight on, and is spent on the first hostile unit or base it touches.</summary>
public sealed class projectile : Behaviour
{
    /// <summary>Seconds a shot that hits nothing stays in the world.</summary>
    public const float Lifetime = 10f;

    public float damage;
    /// <summary>World units per second along its forward direction.</summary>
    public float velocity;
    public Library.unitType unitType;
    /// <summary>Fired from the air: it never harms a base.</summary>
    public bool airAttack;
    /// <summary>The unitID of the kind that fired it, or -1 (an aircraft's): the match counts headquarters damage by kind.</summary>
    public int firedBy = -1;
    public float timer;
    /// <summary>Whether it has dealt its damage and is going.</summary>
    public bool spent => _spent;

    private BoxCollider? _box;
    private Vector3 _boxSize, _boxCenter, _lastChecked, _pathStart;
    // As the template built it: a shot is reused, and the aircraft's guns scale the velocity of theirs.
    private float _velocity;
    private bool _airAttack;
    private bool _spent;
    // The hostile met nearest the start of this step's path; hit when the step's contacts are all in.
    private battle_ai? _unitHit;
    private Base? _baseHit;
    private float _hitAt;
    // Not a rotation, so that the first ask works it out.
    private Quaternion _forwardOf = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private Vector3 _forward;

    protected override void Awake()
    {
        _box = GetComponent<BoxCollider>();
        if (_box is not null) { _boxSize = _box.Size; _boxCenter = _box.Center; }
        _velocity = velocity;
        _airAttack = airAttack;
    }

    /// <summary>A fresh shot, each time one is fired.</summary>
    protected override void OnEnable()
    {
        velocity = _velocity;
        airAttack = _airAttack;
        firedBy = -1;
        timer = 0;
        _spent = false;
        _unitHit = null;
        _baseHit = null;
        _lastChecked = _pathStart = Transform.Position;
        if (_box is not null) { _box.Size = _boxSize; _box.Center = _boxCenter; }
    }

    protected override void Update()
    {
        if (Strike()) return;
        var dt = World.Time.DeltaTime;
        timer += dt;
        if (timer > Lifetime) World.Destroy(GameObject);
        Transform.Position += Transform.Forward * dt * velocity;
    }

    // The shot moves per frame but contacts are found per physics step: its trigger reaches back over the path
    // flown since the last step, so a fast shot can't hop over a thin target between two steps.
    protected override void FixedUpdate()
    {
        if (Strike() || _box is null) return;
        var now = Transform.Position;
        var scale = Transform.LocalScale.Z;
        var trail = scale != 0 ? Vector3.Distance(now, _lastChecked) / MathF.Abs(scale) : 0;
        _box.Size = _boxSize with { Z = _boxSize.Z + trail };
        _box.Center = _boxCenter with { Z = _boxCenter.Z - trail / 2 };
        _pathStart = _lastChecked;
        _lastChecked = now;
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (_spent) return;
        var go = other.GameObject;
        if (go.CompareTag("projectile")) return;
        // A step's contacts come in no order along the path, so the nearest one wins: one shot, one hit. Whatever lies
        // no nearer than the hit already met changes nothing, whoever it is.
        // PERF: a shot into a 4,000-unit battle's crowd meets some 70 units in one step; looking each one's kind up
        // took half the time of telling the contacts.
        var at = Vector3.Dot(go.Transform.Position - _pathStart, Forward());
        if ((_unitHit is not null || _baseHit is not null) && at >= _hitAt) return;
        if (go.GetComponent<battle_ai>() is { } unit)
        {
            if (unit.type == unitType) return;
            Met(unit, null, at);
            return;
        }
        if (go.GetComponent<Base>() is { } hq)
        {
            if (airAttack || hq.unitType == unitType) return;
            Met(null, hq, at);
        }
    }

    // The way it flies, worked out again only when it turns: a shot into a crowd asks for it some 70 times a step.
    private Vector3 Forward()
    {
        var r = Transform.Rotation;
        if (r != _forwardOf)
        {
            _forwardOf = r;
            _forward = Vector3.Transform(Vector3.UnitZ, r);
        }
        return _forward;
    }

    private void Met(battle_ai? unit, Base? hq, float at)
    {
        _unitHit = unit;
        _baseHit = hq;
        _hitAt = at;
    }

    /// <summary>Deals the damage to the hostile met in the last physics step, if any, and spends the shot.</summary>
    private bool Strike()
    {
        if (_spent) return true;
        if (_unitHit is null && _baseHit is null) return false;
        if (_unitHit is not null)
        {
            _unitHit.health -= damage;
            _unitHit.lastHitBy = firedBy;
        }
        else _baseHit!.dealDamage(damage, firedBy);
        _unitHit = null;
        _baseHit = null;
        _spent = true;
        World.Destroy(GameObject);
        return true;
    }
}
