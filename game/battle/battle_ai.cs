using System.Collections;
using System.Numerics;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Battle;

/// <summary>The combat behaviour of every fighting unit of either side: looks ahead along a ray each physics step,
/// walks until it is close enough, fires at what is hostile within range, and on losing its health pays its prize and goes.</summary>
public sealed class battle_ai : Behaviour
{
    public const float SightLength = 300f;
    public const float DeathDelay = 5f;
    public const int GemDrop = 5;

    public Units unit = null!;
    public Library.unitType type;
    public int popSpace;
    public int prize;
    public int enemyPrize;
    public int layerEnemy, layerFriendly;
    public int layer;
    public float range, minRange, speed;
    /// <summary>The kind (unitID) that fired the last shot to hit this unit, or -1: whose kill it is.</summary>
    public int lastHitBy = -1;
    public float health, maxHealth;
    public float damage;
    public float fireRate, fireTime;
    public float timer;
    public float distance;
    public Transform barrel = null!, eye = null!;
    public Template projectile = null!, moneyEarnedPrefab = null!, gemEarnedPrefab = null!;
    public ParticleSystem? muzzleFlash, dieParticles;
    public GameObject goModel = null!;
    public Animator? anim;
    /// <summary>What the drawn pose adds to the clips (the step off the line, the flinch); none for a bare unit.</summary>
    public UnitPose? pose;
    public Slider? healthSlider;
    public AudioClip[] shoot = Array.Empty<AudioClip>(), die = Array.Empty<AudioClip>();
    public AudioSource source = null!;
    public Manager manager = null!;
    public enemy_ai? ai;
    /// <summary>The player's order to the army, found on the object tagged "manager"; the enemy's units ignore it.</summary>
    public ArmyOrder? order;
    public Library.difficulty difficulty;
    public bool died;

    private BoxCollider? _collider;
    private float _barHealth = float.NaN;
    private string _firedLine = " fired!";
    // What the sight ray met last, and what that is.
    private BoxCollider? _seen, _seenBox;
    private GameObject? _seenBody;
    private battle_ai? _seenUnit;

    /// <summary>What a unit template failed to wire, or null: a unit without these cannot see, fire or die.</summary>
    public string? MissingWiring()
    {
        var missing = new List<string>();
        if (unit is null) missing.Add(nameof(unit));
        if (eye is null) missing.Add(nameof(eye));
        if (barrel is null) missing.Add(nameof(barrel));
        if (projectile is null) missing.Add(nameof(projectile));
        if (moneyEarnedPrefab is null) missing.Add(nameof(moneyEarnedPrefab));
        if (gemEarnedPrefab is null) missing.Add(nameof(gemEarnedPrefab));
        if (goModel is null) missing.Add(nameof(goModel));
        if (source is null) missing.Add(nameof(source));
        if (shoot is null || shoot.Length == 0) missing.Add(nameof(shoot));
        if (die is null || die.Length == 0) missing.Add(nameof(die));
        if (GameObject.GetComponent<BoxCollider>() is null) missing.Add("box collider");
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>Throws at template build time, naming the template, when the unit is not fully wired.</summary>
    public void RequireWiring()
    {
        if (MissingWiring() is { } missing)
            throw new InvalidOperationException($"Unit template '{GameObject.Name}': battle_ai has no {missing}.");
    }

    protected override void Awake()
    {
        if (MissingWiring() is { } missing)
        {
            // Better one clear line than a fault in every physics step.
            World.Log.Error($"{GameObject.Name}: battle_ai has no {missing}; the unit is switched off.");
            Enabled = false;
            return;
        }
        fireRate = unit.fireRate;
        maxHealth = unit.health;
        damage = unit.damage;
    }

    protected override void Start()
    {
        enemyPrize = prize / 2;
        difficulty = SaveManager.Difficulty;
        var share = difficulty == Library.difficulty.General ? 0.4f : 0.5f;
        prize = (int)MathF.Round(prize * share, MidpointRounding.ToEven);
        source.Volume = World.Settings.GetFloat("sound");
        anim = GetComponent<Animator>();
        // The bar starts hidden at full health, so the search has to see hidden objects.
        healthSlider = GameObject.GetComponentInChildren<Slider>(includeInactive: true);
        var managerGo = World.Objects.FindWithTag("manager");
        ai = managerGo?.GetComponent<enemy_ai>();
        manager = managerGo?.GetComponent<Manager>()!;
        order = type == Library.unitType.friendly ? managerGo?.GetComponent<ArmyOrder>() : null;
        health = maxHealth;
        if (healthSlider is not null) healthSlider.MaxValue = maxHealth;
        fireTime = 60f / fireRate;
        layer = ~(type == Library.unitType.enemy ? layerEnemy : layerFriendly);
        _collider = GetComponent<BoxCollider>();
        _firedLine = GameObject.Name + " fired!";
    }

    protected override void FixedUpdate()
    {
        if (Manager.gameEnded || Manager.paused) return;

        // PERF: the bar is touched only when the health it shows changed; a 2,000-unit battle's step spent 0.1 ms
        // reading every unit's bar and its object.
        if (healthSlider is not null && health != _barHealth)
        {
            if (health < _barHealth) pose?.Hit(World.Time.Elapsed);
            _barHealth = health;
            healthSlider.Value = health;
            var show = healthSlider.Value != healthSlider.MaxValue;
            if (healthSlider.GameObject.ActiveSelf != show) healthSlider.GameObject.SetActive(show);
        }

        timer += World.Time.DeltaTime;

        var eyeAt = eye.Position;
        var inRange = false;
        if (World.Physics.Raycast(eyeAt, eye.Forward, SightLength, layer, out var hit) && !died)
        {
            if (!ReferenceEquals(hit.Collider, _seen)) See(hit.Collider);
            var body = _seenBody!;
            distance = Vector3.Distance(eyeAt, body.Transform.Position);
            if (_seenBox is not null && body.CompareTag("unit"))
                distance -= 0.5f * _seenBox.Size.Z * body.Transform.LocalScale.Z;
            inRange = distance <= range;

            if (distance <= range)
            {
                var other = hit.Collider.GameObject;
                if (timer >= fireTime && other.CompareTag("friendlyBase") && type == Library.unitType.enemy) fire();
                if (timer >= fireTime && other.CompareTag("enemyBase") && type == Library.unitType.friendly) fire();
                if (timer >= fireTime && other.CompareTag("unit") && _seenUnit is { } target && target.type != type) fire();
                if (distance > minRange) Walk();
                else Stand();
            }
            if (distance > range) Walk();
        }
        // Looks only: the drawn gun comes onto what is in range.
        pose?.Aiming(inRange, World.Time.Elapsed);

        if (health <= 0 && !died) StartCoroutine(Die());
    }

    // PERF: a unit's ray meets the same collider step after step; looking up what it belongs to only when it changes
    // took the components' search out of a 2,000-unit battle's step.
    private void See(BoxCollider seen)
    {
        _seen = seen;
        _seenBody = seen.Body;
        // The near-face correction applies to a body that is a unit, measured by the body's own box.
        _seenBox = _seenBody.GetComponent<battle_ai>() is null ? null : _seenBody.GetComponent<BoxCollider>() ?? seen;
        _seenUnit = seen.GameObject.GetComponent<battle_ai>();
    }

    private bool held => order is { holding: true };

    private void Walk()
    {
        if (held) ToHoldLine();
        else searchForEnemy();
    }

    private void Stand()
    {
        // Even with a target at hand, a unit past its place falls back to it.
        if (held && Transform.Position.X > order!.PlaceOf(minRange)) ToHoldLine();
        else anim?.SetBool("searching", false);
    }

    // Held units go to their place at the line at their own pace from either side and stop on it. One past it backs
    // up still facing the enemy, as a line falling back under fire would, so its sight and its rules of fire stay.
    private void ToHoldLine()
    {
        var p = Transform.Position;
        var place = order!.PlaceOf(minRange);
        var step = World.Time.DeltaTime * speed;
        var x = MathF.Abs(place - p.X) <= step ? place : p.X + MathF.Sign(place - p.X) * step;
        if (x != p.X) Transform.Position = p with { X = x };
        anim?.SetBool("searching", x != place);
    }

    public void searchForEnemy()
    {
        Transform.Position += barrel.Forward * World.Time.DeltaTime * speed;
        anim?.SetBool("searching", true);
    }

    public void fire()
    {
        var shot = World.Instantiate(projectile, barrel.Position, barrel.Rotation).GetComponent<projectile>()!;
        shot.damage = damage * World.Random.Range(0.9f, 1.1f);
        shot.unitType = type;
        shot.firedBy = unit.unitID;
        timer = 0;
        World.Log.Debug(_firedLine);
        source.PlayOneShot(shoot[World.Random.Range(0, shoot.Length)]);
        anim?.Play("fire");
        muzzleFlash?.Play();
    }

    /// <summary>Pays out at once and removes the unit five seconds later, whatever the battle flags do meanwhile.</summary>
    public IEnumerator Die()
    {
        died = true;
        source.PlayOneShot(die[World.Random.Range(0, die.Length)]);
        if (_collider is not null) _collider.Enabled = false;

        manager.stats?.UnitDied(type, unit?.unitID ?? -1, popSpace, lastHitBy);
        if (type == Library.unitType.enemy) manager.stats?.MoneyEarned(prize);
        var pop = World.Instantiate(moneyEarnedPrefab, Transform.Position, Transform.Rotation);
        var popup = pop.GetComponent<moneyEarned>()!;
        var popText = popup.mesh;
        if (type == Library.unitType.enemy)
        {
            manager.money = Economy.Purse.Add(manager.money, prize);
            if (ai is not null) ai.population_AI -= popSpace;
            Manager.sandboxPrize += 0.5f;
            popText.Text = "+" + prize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            if (ai is not null) ai.money_AI += enemyPrize;
            manager.population -= popSpace;
            popText.Text = "+" + enemyPrize.ToString(System.Globalization.CultureInfo.InvariantCulture);
            popup.MarkAsTheirs();
        }

        var roll = World.Random.Range(0, 9);
        if (type == Library.unitType.enemy)
        {
            pop.Transform.Rotation = Quaternion.Identity;
            if (roll == 1)
            {
                var gem = World.Instantiate(gemEarnedPrefab, Transform.Position, Quaternion.Identity);
                gem.GetComponent<moneyEarned>()!.mesh.Text = "+" + GemDrop.ToString(System.Globalization.CultureInfo.InvariantCulture);
                manager.gem = Economy.Purse.Add(manager.gem, GemDrop);
            }
        }

        // A unit with a fall in its clips lies where it fell until it goes; the fallen bar goes at once.
        if (anim is not null && anim.HasState("die"))
        {
            anim.Play("die");
            healthSlider?.GameObject.SetActive(false);
        }
        else goModel.SetActive(false);
        if (dieParticles is not null)
        {
            dieParticles.SimulationSpeed = 5;
            dieParticles.Play();
        }

        yield return new WaitForSeconds(DeathDelay);
        World.Destroy(GameObject);
    }
}
