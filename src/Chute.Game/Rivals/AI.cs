using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Content.Skins;
using Chute.Game.Race;

namespace Chute.Game.Rivals;

/// <summary>
/// A rival's driver. Every few seconds it picks a lane inside the ejection threshold and a top speed near the rival's
/// own, and keeps the rival near the player: one that falls far behind is moved up behind the player and given more
/// speed, one that gets far ahead is slowed. After the player finishes it keeps the rival well back; after the rival
/// finishes it settles it in its finish lane. At start it dresses the rival in a random skin.
/// </summary>
public sealed class AI : Component
{
    public const string SkinLog = "cuidx";

    /// <summary>Seconds between two decisions: x the shortest, y the longest.</summary>
    public Vector2 deviationChangeTimeRange;
    public float dragControl = 1;
    public AIPathFollower _movements = null!;
    public float _timer;
    public float _currentDeviationDuration;
    public float _targetDeviation;
    public float _targetMaxSpeed;
    public float _marginFromEjection;
    public float _maxDeviation;
    public float initMaxSpeed;
    public float finishDeviation;
    public Player? player;
    public SkinModeTable? skinTable;
    public Transform? skinParent;

    /// <summary>Scenes whose build index is this or higher draw from the same number of catalogue entries.</summary>
    public const int SkinSceneCap = 20;

    protected override void OnEnable()
    {
        player = World.FindObjectOfType<Player>();
        _movements = GetComponent<AIPathFollower>()!;
    }

    protected override void Start()
    {
        initMaxSpeed = _movements.MaxSpeed;
        _maxDeviation = _movements.ejectionThresold - _marginFromEjection;
        _targetDeviation = _movements.deviation;
        LoadSkin();
        InitplayerPos();
    }

    protected override void Update()
    {
        var m = _movements;
        var p = player?._movements;
        if (m == null || p == null) return;
        float dt = Time.deltaTime;

        if (m.isfinish)
        {
            _targetDeviation = Mathf.Lerp(_targetDeviation, finishDeviation, 2.25f * dt);
            m.deviation = _targetDeviation;
            return;
        }

        bool allowed = m.deviationModifAuthorization;
        bool due = _timer > _currentDeviationDuration && m.isStart && allowed;
        if (!p.isfinish)
        {
            if (due) Decide(m, p);
            if (allowed && m.isStart && m.onPath) m.deviation = Mathf.Lerp(m.deviation, _targetDeviation, dragControl * dt);
        }
        else if (due)
        {
            // The player is through: keep the rival well back until it crosses the line itself.
            m.distanceTravelled = p.distanceTravelled - World.Random.Range(130, 140);
            if (!m.onPath)
            {
                m.distanceCovered = m.distanceTravelled - m.startDistance;
                m.Land();
            }
            _timer = 0;
        }

        m.MaxSpeed = Mathf.Lerp(m.MaxSpeed, _targetMaxSpeed, 4 * dragControl * dt);
        if (allowed) _timer += dt;
        else _timer = 0;
    }

    private void Decide(AIPathFollower m, PathFollower p)
    {
        var random = World.Random;
        _currentDeviationDuration = random.Range(deviationChangeTimeRange.X, deviationChangeTimeRange.Y);
        _targetDeviation = random.Range(-_maxDeviation, _maxDeviation);
        _targetMaxSpeed = random.Range(initMaxSpeed - 1, initMaxSpeed + 1);
        float gap = p.distanceTravelled - m.distanceTravelled;

        if (m.onPath)
        {
            if (gap > 30)
            {
                m.distanceTravelled = p.distanceTravelled - random.Range(20, 30);
                _targetMaxSpeed = initMaxSpeed + 10;
            }
            if (m.distanceTravelled - p.distanceTravelled > 15) _targetMaxSpeed = initMaxSpeed - 3;
        }
        else if (MathF.Abs(gap) > 80)
        {
            // Lost in the air, far from the player: put it back on the slide just behind.
            m.distanceTravelled = p.distanceTravelled - random.Range(20, 30);
            m.distanceCovered = m.distanceTravelled - m.startDistance;
            m.Land();
            m.fire?.gameObject.SetActive(false);
            _targetMaxSpeed = initMaxSpeed + 10;
        }
        _timer = 0;
    }

    /// <summary>Dresses the rival in a random skin from the front of the catalogue: the later the scene, the more entries it draws from.</summary>
    public void LoadSkin()
    {
        int n = Math.Min(World.Scenes.ActiveScene.buildIndex, SkinSceneCap);
        // A catalogue shorter than the cap would leave a later scene drawing past its end.
        if (skinTable != null) n = Math.Min(n, skinTable.Count);
        int index = World.Random.Range(0, n);
        Log.Info(SkinLog);
        var holder = FindDevida();
        if (skinTable == null || skinTable.Count == 0 || holder == null) return;
        holder.InitPlayerSkin(skinTable.GeSkinInfoAtIndex(index).name);
    }

    public void InitplayerPos() => FindDevida()?.InitPlayerDevidaPos();

    private Devida? FindDevida() => skinParent?.parent?.gameObject.GetComponent<Devida>();
}
