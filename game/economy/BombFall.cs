using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>The look of a strike's bomb in its fall: its nose tips from level to steeply down as it drops, and where it
/// meets the ground or a unit it bursts. Looks only: the shot's own component flies it and deals its damage.</summary>
public sealed class BombFall : Behaviour
{
    /// <summary>Where the bomb bursts on the ground: a little above it, so the burst's lower half shows.</summary>
    public const float GroundY = 0.2f;
    /// <summary>How far past its path the nose has turned down by the time the bomb lands, as a share of the turn
    /// left to pointing straight down.</summary>
    public const float NoseDown = 0.6f;

    public Transform model = null!;
    public Template blast = null!;
    private projectile _shot = null!;
    private float _fromY, _pathPitch;
    private bool _burst;

    /// <summary>Whether this bomb has burst (on the ground or on a unit) since it was dropped.</summary>
    public bool burst => _burst;

    protected override void Awake() => _shot = GetComponent<projectile>()!;

    protected override void OnEnable()
    {
        _burst = false;
        _fromY = Transform.Position.Y;
        var f = Transform.Forward;
        _pathPitch = MathF.Asin(Math.Clamp(-f.Y, -1, 1));
        model.GameObject.SetActive(true);
        Tilt(0);
    }

    // After the shot's own step, so a hit in this tick is seen in this tick.
    protected override void LateUpdate()
    {
        if (_burst) return;
        var y = Transform.Position.Y;
        if (_shot.spent || y <= GroundY)
        {
            var at = Transform.Position;
            if (!_shot.spent) at.Y = GroundY;
            World.Instantiate(blast, at, Quaternion.Identity);
            _burst = true;
            // The shot flies on unseen below the ground until its time is up.
            model.GameObject.SetActive(false);
            return;
        }
        Tilt(_fromY > GroundY ? Math.Clamp((_fromY - y) / (_fromY - GroundY), 0, 1) : 1);
    }

    // From level at the drop (its path leads down, so the nose is lifted by the path's pitch) to past the path at the ground.
    private void Tilt(float fallen)
    {
        var eased = fallen * fallen * (3 - 2 * fallen);
        var angle = -_pathPitch + eased * (_pathPitch + NoseDown * (MathF.PI / 2 - _pathPitch));
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }
}
