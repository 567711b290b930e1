using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// The first-run tutorial of level 1, in three steps: slide the start brick from slot 8 to slot 37 (every other slot
/// locked), buy a brick with the brick button (the other buttons locked), merge the two bricks. It is marked as
/// played as soon as it starts, so an interrupted tutorial never comes back. It starts once the grid exists and is
/// skipped on a grid without the two slots it points at.
/// </summary>
public class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>The slot the bricks start in, and the slot the player is led to.</summary>
    public const int StartSlotIndex = DragDropController.TutorSlotIndex;

    public const int TargetSlotIndex = 37;

    /// <summary>How far in front of a slot, toward the camera, the hands move.</summary>
    public const float HandDepth = 1.5f;

    public SceneObject? TutorFocusPanel;

    public SceneObject? TutorFocusMask;

    public SceneObject? CircleObject;

    public SceneObject? SlideTutorPanel;

    public SceneObject? BuyBrickTutorPanel;

    public SceneObject? MergeTutorPanel;

    public Button? BuyBrickButton;

    public Button? BuyBallButton;

    public Button? BuyLevelButton;

    public SceneObject? SlideHand;

    public SceneObject? BuyHand;

    public SceneObject? MergeHand;

    public MergeHandMovement? mergeHandMovement;

    public SceneObject? AddBrickText;

    public SceneObject? MergeText;

    public SceneObject? FailScreen;

    public bool istutorplayed;

    public bool istutorfinished;

    private Action<UpgradeType, int>? _onUpgrade;
    private Action<int>? _onMergeCompleted;
    private Action? _onSlotAct;
    private Action<List<Slot>>? _onSlotsReady;
    private TweenHandle _handTween;
    private bool _stepTwoShown;
    private GameManager? _game;

    /// <summary>Which step runs: 0 before the start, 1 slide, 2 buy, 3 merge, 4 done.</summary>
    public int Step { get; private set; }

    public void InitTutor()
    {
        istutorplayed = GameDataController.Instance?.gameData.isTutorialPlayed ?? true;
        if (istutorplayed || PrefManager.GetLevel() != 1)
        {
            Skip();
            return;
        }

        // Play may be pressed before the grid is built: the tutorial then waits for it.
        var slots = DragDropController.Instance?.Slots;
        if (slots == null || slots.Count == 0)
        {
            _onSlotsReady ??= OnSlotsReady;
            ActionManager.SlotListCreated += _onSlotsReady;
            return;
        }

        Begin(slots);
    }

    /// <summary>Step 1: only the start and target slots take touches; the hand slides between them; the panel after 1 s.</summary>
    public IEnumerator TutorialSlideStart()
    {
        Step = 1;
        var slots = Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].tutorUsedFalse = i != StartSlotIndex && i != TargetSlotIndex;
        }

        SlideBetweenSlots(SlideHand);
        if (CircleObject != null)
        {
            CircleObject.Transform.Position = slots[TargetSlotIndex].Transform.Position;
            CircleObject.SetActive(true);
        }

        SlideHand?.SetActive(true);
        SetInteractable(BuyBallButton, false);
        SetInteractable(BuyBrickButton, false);
        SetInteractable(BuyLevelButton, false);
        yield return new WaitForSeconds(1f);
        SlideTutorPanel?.SetActive(true);
    }

    /// <summary>Step 2, two seconds after the slide: the focus on the brick button, the only button that works.</summary>
    public IEnumerator TutorialBuyBrickStart()
    {
        Step = 2;
        yield return new WaitForSeconds(2f);
        TutorFocusPanel?.SetActive(true);
        TutorFocusMask?.SetActive(true);
        if (TutorFocusPanel != null)
        {
            TutorFocusPanel.Transform.ScaleTo(1f, 1f);
        }

        _onUpgrade ??= OnUpgrade;
        ActionManager.Upgrade += _onUpgrade;
        AddBrickText?.SetActive(true);
        BuyHand?.SetActive(true);
        SetInteractable(BuyBallButton, false);
        SetInteractable(BuyBrickButton, true);
        SetInteractable(BuyLevelButton, false);
        BuyBrickTutorPanel?.SetActive(true);
        _stepTwoShown = true;
    }

    /// <summary>Step 3: the hand leads from the new brick to the first one.</summary>
    public void TutorialMergeStart()
    {
        Step = 3;
        TutorFocusPanel?.SetActive(false);
        TutorFocusMask?.SetActive(false);
        AddBrickText?.SetActive(false);
        MergeText?.SetActive(true);
        BuyHand?.SetActive(false);
        MergeHand?.SetActive(true);
        SlideBetweenSlots(MergeHand);
        SetInteractable(BuyBallButton, false);
        SetInteractable(BuyBrickButton, false);
        MergeTutorPanel?.SetActive(true);
    }

    public void TutorialBuyBrickCompleted()
    {
        BuyBrickTutorPanel?.SetActive(false);
        if (_onUpgrade != null)
        {
            ActionManager.Upgrade -= _onUpgrade;
        }

        TutorialMergeStart();
    }

    /// <summary>The merge is done: the grid and the buttons are the player's again, and the tutorial is gone.</summary>
    public void TutorialMergeCompleted()
    {
        Step = 4;
        if (DragDropController.Instance is { } grid)
        {
            grid.isTutorActive = false;
        }

        istutorfinished = true;
        MergeText?.SetActive(false);
        MergeHand?.SetActive(false);
        SetInteractable(BuyBallButton, true);
        SetInteractable(BuyBrickButton, true);
        MergeTutorPanel?.SetActive(false);
        SceneObject.SetActive(false);
        Unsubscribe();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Hub <c>MergeCompleted</c>.</summary>
    public void OnMergeCompleted(int level) => TutorialMergeCompleted();

    /// <summary>Hub <c>OnSlotDropAct</c>: a brick was dropped onto an empty slot; it ends step 1 once its panel shows.</summary>
    public void OnSlotAct()
    {
        if (SlideTutorPanel == null || !SlideTutorPanel.ActiveSelf)
        {
            return;
        }

        foreach (var slot in Slots)
        {
            slot.tutorUsedFalse = false;
        }

        SlideTutorPanel.SetActive(false);

        // The slide's hand and marker have done their part; left in view they would point at a finished step.
        _handTween.Kill();
        SlideHand?.SetActive(false);
        CircleObject?.SetActive(false);
        StartRoutine(TutorialBuyBrickStart());
    }

    /// <summary>Hub <c>Upgrade</c>: a bought brick (paid or by an advertisement) ends step 2.</summary>
    public void OnUpgrade(UpgradeType type, int level)
    {
        if (type == UpgradeType.BuyBrick && !istutorfinished)
        {
            TutorialBuyBrickCompleted();
        }
    }

    protected override void Start()
    {
        _game = GameManager.Instance;
        _game.GameStart += InitTutor;
    }

    protected override void Update()
    {
        KeepStepLock();
        if (FailScreen == null || !FailScreen.ActiveInHierarchy)
        {
            return;
        }

        BuyHand?.SetActive(false);
        MergeHand?.SetActive(false);
        AddBrickText?.SetActive(false);
        MergeText?.SetActive(false);
    }

    /// <summary>
    /// Money changes later in the frame (routines, tweens) make the buttons refresh their own state; locking again here,
    /// before the frame is drawn, keeps them from flashing unlocked for a frame.
    /// </summary>
    protected override void LateUpdate() => KeepStepLock();

    /// <summary>The buttons refresh their own state on money changes; the step's lock is kept over that.</summary>
    private void KeepStepLock()
    {
        if (Step is >= 1 and <= 3)
        {
            SetInteractable(BuyBallButton, false);
            SetInteractable(BuyBrickButton, Step == 2 && _stepTwoShown);
            if (Step != 3)
            {
                SetInteractable(BuyLevelButton, false);
            }
        }
    }

    protected override void OnDestroy()
    {
        _handTween.Kill();
        Unsubscribe();
        // Not through the instance getter: while the scene unloads it would make a new game manager.
        if (_game != null)
        {
            _game.GameStart -= InitTutor;
        }
    }

    private static List<Slot> Slots => DragDropController.Instance?.Slots ?? [];

    private void OnSlotsReady(List<Slot> slots)
    {
        ActionManager.SlotListCreated -= _onSlotsReady;
        Begin(slots);
    }

    private void Begin(List<Slot> slots)
    {
        if (slots.Count <= TargetSlotIndex || DragDropController.Instance == null)
        {
            Debug.Log($"The tutorial needs slots {StartSlotIndex} and {TargetSlotIndex}; this grid has {slots.Count}: skipped.");
            Skip();
            return;
        }

        DragDropController.Instance.isTutorActive = true;
        _onMergeCompleted ??= OnMergeCompleted;
        _onSlotAct ??= OnSlotAct;
        ActionManager.MergeCompleted += _onMergeCompleted;
        ActionManager.OnSlotDropAct += _onSlotAct;
        GameDataController.Instance?.TutorialPlayed();
        StartRoutine(TutorialSlideStart());
    }

    private void Skip()
    {
        ActionManager.TutorDestroyed?.Invoke();
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    private void Unsubscribe()
    {
        if (_onMergeCompleted != null)
        {
            ActionManager.MergeCompleted -= _onMergeCompleted;
        }

        if (_onSlotAct != null)
        {
            ActionManager.OnSlotDropAct -= _onSlotAct;
        }

        if (_onUpgrade != null)
        {
            ActionManager.Upgrade -= _onUpgrade;
        }

        if (_onSlotsReady != null)
        {
            ActionManager.SlotListCreated -= _onSlotsReady;
        }
    }

    /// <summary>Puts the hand in front of the start slot and moves it to the target and back, without end.</summary>
    private void SlideBetweenSlots(SceneObject? hand)
    {
        var slots = Slots;
        if (hand == null || slots.Count <= TargetSlotIndex)
        {
            return;
        }

        var front = new Vector3(0f, 0f, HandDepth);
        _handTween.Kill();
        hand.Transform.Position = slots[StartSlotIndex].Transform.Position + front;
        _handTween = hand.Transform.MoveTo(slots[TargetSlotIndex].Transform.Position + front, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }
}
