using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>A strike aircraft: its animator flies it, this fires at a fixed cadence; the flight's last event removes it.</summary>
public sealed class strike_plane : Behaviour
{
    /// <summary>Air shots leave this many times faster than the projectile template's own speed.</summary>
    public const float AirVelocityFactor = 30f;

    public Library.unitType type;
    /// <summary>Shots per minute.</summary>
    public float fireRate;
    public int damage;
    public Transform barrel = null!;
    public Template Projectile = null!;
    public Animator anim = null!;
    /// <summary>Seconds since the last shot, or since the aircraft was created.</summary>
    public float timer;

    protected override void Start() => anim = GetComponent<Animator>()!;

    // The end of the battle freezes the aircraft where it is; a pause does not.
    protected override void Update()
    {
        if (Manager.gameEnded)
        {
            anim.Speed = 0;
            return;
        }
        anim.Speed = 1;
        timer += World.Time.DeltaTime;
        if (timer >= 60f / fireRate) fire();
    }

    private void fire()
    {
        timer = 0;
        var shot = World.Instantiate(Projectile, barrel.Position, barrel.Rotation).GetComponent<projectile>()!;
        shot.damage = damage;
        shot.velocity *= AirVelocityFactor;
        shot.unitType = type;
        shot.airAttack = true;
    }

    /// <summary>Sent by the flight animation when the flight is over.</summary>
    public void delete() => World.Destroy(GameObject);
}
