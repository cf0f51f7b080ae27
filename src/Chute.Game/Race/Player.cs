using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Tweens;
using Chute.Engine.UI.Events;
using Chute.Game.Content.Skins;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// The player's steering: a horizontal drag anywhere on the screen moves a target lane that <see cref="PathRider.deviation"/>
/// follows; the first press that is not on a UI button starts the race; in flight the same drag turns and banks the
/// racer. It also loads the chosen skin at start and carries the small reactions other code asks of the player.
/// </summary>
public sealed class Player : Component
{
    public const string NoAnimatorWarning = "PlayerAnimcontroller is not assigned in Player script.";

    public float releaseHardness = 1;
    public float dragControl = 1;
    public Transform? cameraPlaceHolder;
    public float leftRightRotation = 9;
    public bool StopPlayerMOvement;
    public SkinModeTable? skinTable;
    public KartPlayerAnimator? PlayerAnimcontroller;
    public PathFollower _movements = null!;
    public bool permitControl = true;
    public float finishDeviation;
    public Transform? skinParent;
    public SceneObject? currentSkin;
    public SceneObject? Breakparticle;
    public GraphicRaycaster? raycaster;
    public PointerEventData? pointerEventData;
    public EventSystem? eventSystem;
    public float currentMouseX;
    public float LastMouseX;
    public float difference;
    public float targetDeviation;
    public bool touched;
    public float catchUpSpeed;
    public float targetRotation;

    /// <summary>
    /// The drag, in pixels per frame, that a held key or a full stick stands for on the slide: the target lane then
    /// moves at this many lanes per second whatever the frame rate. In flight the turn wants a firmer hand.
    /// </summary>
    public float keyDragPixels = 2.2f;
    public float keyFlightDragPixels = 9f;

    // Filled again on every press; kept so a press does not allocate.
    private readonly List<RaycastResult> _uiHits = [];

    protected override void Awake()
    {
        if (_movements == null) _movements = GetComponent<PathFollower>()!;
    }

    protected override void Start()
    {
        PlayerSkinLoad();
        PlayerAnimcontroller?.Idleanimation();
        InitplayerPos();
        raycaster = World.FindObjectOfType<GraphicRaycaster>();
        eventSystem = World.FindObjectOfType<EventSystem>();
        pointerEventData ??= new PointerEventData(eventSystem);
    }

    protected override void Update()
    {
        var input = World.Input;
        float dt = Time.deltaTime;
        float x = input.PointerPosition.X;
        catchUpSpeed = Mathf.Clamp(_movements.speed / 3f, 10f, 15f);

        if (input.PointerPressed)
        {
            if (IsPointerClickUi()) return;
            _movements.isStart = true;
            LastMouseX = x;
            touched = true;
        }
        if (input.PointerReleased)
        {
            if (IsPointerClickUi()) return;
            touched = false;
        }

        // Keys and a stick stand in for a steady drag; a key or button press starts the race like a touch.
        if (input.AnyButtonPressed) _movements.isStart = true;
        float keyDrag = input.SteerAxis * (_movements.onPath ? keyDragPixels : keyFlightDragPixels);
        bool keySteering = keyDrag != 0 && !touched;

        if (_movements.isStart && !_movements.isfinish)
        {
            if (touched)
            {
                difference = x - LastMouseX;
                currentMouseX = LastMouseX = x;
            }
            else difference = keySteering ? keyDrag : 0;

            if (permitControl)
            {
                if (_movements.onPath && (touched || keySteering))
                {
                    targetRotation = 0;
                    targetDeviation = Mathf.Clamp(targetDeviation + difference * dragControl * dt, -0.98f, 0.98f);
                    _movements.deviation += (targetDeviation - _movements.deviation) * Mathf.Clamp01(catchUpSpeed * dt);
                }
                else
                {
                    targetDeviation += (0 - targetDeviation) * Mathf.Clamp01(releaseHardness * dt);
                    _movements.deviation = targetDeviation;
                }
                PlayerAnimcontroller?.UpdatePlayerSteering(2 * targetDeviation);
                if (!_movements.onPath) FlyRotation(difference);
            }
        }

        if (_movements.isfinish)
        {
            targetDeviation += (finishDeviation - targetDeviation) * Mathf.Clamp01(releaseHardness * dt * 0.5f);
            _movements.deviation = targetDeviation;
        }
    }

    /// <summary>Whether the pointer is over a UI element that carries a button (panels, labels and images do not count).</summary>
    public bool IsPointerClickUi()
    {
        if (raycaster == null) return false;
        pointerEventData ??= new PointerEventData(eventSystem);
        pointerEventData.position = World.Input.PointerPosition;
        return ButtonUnderPointer.Any(raycaster, pointerEventData, _uiHits);
    }

    // Every take-off holds the controls a moment: one delegate and recycled delayed calls keep that free of garbage.
    private readonly Action _permitControl;

    public Player() => _permitControl = PermitControl;

    public void DisallowControl()
    {
        permitControl = false;
        World.Tweens.DelayedCall(0.35f, _permitControl).SetLink(gameObject).SetRecyclable();
    }

    private void PermitControl() => permitControl = true;

    public void FlyRotation(float _mouseX)
    {
        float dt = Time.deltaTime;
        transform.Rotate(Vector3.UnitY, leftRightRotation * _mouseX * dt, Space.Self);
        if (_movements.istransation) return;
        if (_mouseX == 0) targetRotation += (0 - targetRotation) * Mathf.Clamp01(releaseHardness * dt);
        else targetRotation += releaseHardness * _mouseX * dt;
        targetRotation = Mathf.Clamp(targetRotation, -30f, 30f);
        var e = _movements.Car.localEulerAngles;
        _movements.Car.localEulerAngles = new Vector3(e.X, e.Y, -targetRotation);
    }

    public void PlayerBlock()
    {
        if (Breakparticle == null) return;
        Breakparticle.SetActive(true);
        Invoke(HideParticle, 0.4f);
    }

    public void HideParticle() => Breakparticle?.SetActive(false);

    public void LowSpeedDown() => _movements.LowSpeedDown(40);

    public void PlayerUutofControl() => _movements.SpinAndReverse(World.Random.Range(4, 29), 2);

    public void WinDance()
    {
        if (PlayerAnimcontroller == null) { Log.Warning(NoAnimatorWarning); return; }
        PlayerAnimcontroller.Danceanimation();
    }

    public void LoseDance() => WinDance();

    public void RunSleep()
    {
        if (PlayerAnimcontroller == null) Log.Warning(NoAnimatorWarning);
    }

    public void PlayerDizziness()
    {
        if (PlayerAnimcontroller == null) Log.Warning(NoAnimatorWarning);
    }

    public void ResetPlayer() => PlayerAnimcontroller?.Idleanimation();

    /// <summary>Shows the skin stored under "cuskin" on the racer's visual holder; an index outside the catalogue wears the default skin.</summary>
    public void PlayerSkinLoad()
    {
        var holder = FindDevida();
        if (skinTable == null || holder == null || skinTable.Count == 0) return;
        int index = World.Prefs.GetInt(PrefKeys.SelectedSkin, 0);
        if (index < 0 || index >= skinTable.Count)
        {
            Log.Warning($"The stored skin {index} is not in the catalogue of {skinTable.Count}; wearing the default skin.");
            index = 0;
        }
        holder.InitPlayerSkin(skinTable.GeSkinInfoAtIndex(index).name);
    }

    public void InitplayerPos() => FindDevida()?.InitPlayerDevidaPos();

    private Devida? FindDevida() => skinParent?.parent?.gameObject.GetComponent<Devida>();
}
