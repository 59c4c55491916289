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

    public int stage { get; private set; }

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
    }

    protected override void Update()
    {
        if (_manager is null) return;
        var friendly = _base.unitType == Library.unitType.friendly;
        var max = friendly ? _manager.baseHealthSlider.MaxValue : _manager.baseHealthSliderEnemy.MaxValue;
        if (max <= 0) return;
        var share = (friendly ? _manager.friendlyBaseHealth : _manager.enemyBaseHealth) / max;
        var now = StageOf(share);
        if (now != stage) Show(now);
    }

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
        }
    }
}
