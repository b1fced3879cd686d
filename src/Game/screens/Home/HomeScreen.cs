/*
 * Drives the choice of an area and the start of its level. Awake selects the area opened last
 * without animation; the arrow buttons then go through SelectNextLevel and SelectPreviousLevel to
 * SelectLevel, which updates the index, lock, colours, rotation, name and play button and raises
 * OnLevelSelected. Three routines animate colour, name and rotation, and each is stopped before
 * its successor starts. Area indices start at 0 while ProgressManager's level numbers start at 1,
 * hence the + 1 wherever the two meet. The play methods refuse a locked area before anything else.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The home screen: the areas stand on a turntable that turns to the selected one while the
/// ground, patches and dunes take its colours; its name and play button appear, or a locked play
/// button while the area before it is not cleared.
/// </summary>
public sealed class HomeScreen : Component
{
    public const string LockedText = "清除前一个区域解锁此区域。";
    public const string OkLabel = "好的";
    public const string CancelLabel = "Cancel";
    public const float TurnElasticity = 0.126f;

    public int levelsCount = 2;
    public Transform? levelsHolder;
    public float degreeBetweenLevels = -120f;
    public LevelsData[] levelsData = [];
    public ScriptableFloat? gameModeSF;
    public MeshRenderer? groundMeshRenderer;
    public MeshRenderer[] patchesMeshRenderers = [];
    public MeshRenderer[] dunesMeshRenderers = [];
    public float rotationDuration = 1f;
    public EasingType? rotationEasingType;
    public float colorChangingDuration = 1f;
    public EasingType? colorChangingEaseType;
    public Button? nextBTN;
    public Button? prevBTN;
    public TextLabel? levelNameTXT;
    public UIView? levelNameUIE;
    public GameObject? NormalContinue;
    public GameObject? NightmareContinue;
    public RectTransform? ADHT;
    public UIView? lockedPlayBTNUIE;

    /// <summary>
    /// Stays -1 until the first selection, which IsValid rejects, so SelectLevel then has no former
    /// area to leave.
    /// </summary>
    private int curLevelIndex = -1;
    private Routine? colorRoutine;
    private Routine? nameRoutine;
    private Routine? rotationRoutine;
    private bool selectedLevelIsLocked;
    /// <summary>
    /// The area being left, still visible while the table turns; cleared when the turn ends or
    /// another selection comes first.
    /// </summary>
    private GameObject? prevLevelEnvironmentHolder;
    private ParticleSystem? prevLevelEffects;

    public event Action? OnLevelSelected;

    public bool SelectedLevelIsLocked => selectedLevelIsLocked;

    public int GetCurLevelIndex() => curLevelIndex;

    /// <summary>
    /// Zero is the normal mode, also when no value is assigned; ShowContinue treats any other
    /// number as nightmare.
    /// </summary>
    public int GetCurGameModeIndex() => gameModeSF is null ? 0 : (int)gameModeSF.GetValue();

    public void SetCurGameModeIndex(int index) => gameModeSF?.Set(index, false);

    /// <summary>The turn that faces area <paramref name="index"/> to the camera.</summary>
    public Quaternion RotationFor(int index) => QuaternionUtil.Euler(0f, degreeBetweenLevels * index, 0f);

    /// <summary>
    /// Selects an area, clamping the index to the existing ones; with no areas it returns without
    /// raising the event. Instant sets the final state at once, otherwise the change is animated.
    /// </summary>
    public void SelectLevel(int levelIndex, bool instant)
    {
        if (levelsData.Length == 0)
        {
            return;
        }

        levelIndex = Math.Clamp(levelIndex, 0, levelsData.Length - 1);
        // A quick second selection replaces the turn that would have hidden this area, so it is
        // hidden now. It must come before the new area is activated: going from 0 to 1 and
        // straight back hides 0 here and shows it again below.
        if (prevLevelEnvironmentHolder is not null)
        {
            prevLevelEnvironmentHolder.SetActive(false);
            prevLevelEnvironmentHolder = null;
        }

        if (IsValid(curLevelIndex))
        {
            var old = levelsData[curLevelIndex];
            old.particles?.Stop();
            // Selecting the same area again must not mark it as the one to hide, or it would
            // vanish when the turn ends.
            if (!instant && curLevelIndex != levelIndex)
            {
                prevLevelEnvironmentHolder = old.environmentHolder;
                prevLevelEffects = old.particles;
            }
        }

        curLevelIndex = levelIndex;
        // With the latest level 2, index 1 is open (2 < 2 is false) and index 2 is locked (2 < 3).
        selectedLevelIsLocked = ProgressManager.LatestLevelNumber < levelIndex + 1;
        var data = levelsData[levelIndex];
        if (instant)
        {
            lockedPlayBTNUIE?.ChangeVisibility(selectedLevelIsLocked, true);
            SetColors(data.groundColor, data.patchesColor, data.dunesColor);
            if (levelsHolder is not null)
            {
                levelsHolder.LocalRotation = RotationFor(levelIndex);
            }

            if (levelNameTXT is not null)
            {
                levelNameTXT.text = data.name;
            }

            levelNameUIE?.Show(true);
            HidePlayButtons(data.playBTNUIE);
            if (!selectedLevelIsLocked && data.playBTNUIE is not null)
            {
                data.playBTNUIE.Show(true);
                data.playBTNUIE.Transform.SetAsLastSibling();
            }
        }
        else
        {
            StartColorChange(data);
            lockedPlayBTNUIE?.ChangeVisibility(selectedLevelIsLocked, false);
            StartTurn(levelIndex);
            // Without this, an earlier change still waiting for its label to hide could write its
            // name over the newer one.
            StopRoutine(nameRoutine);
            nameRoutine = StartRoutine(ChangeName(data.name));
            HidePlayButtons(data.playBTNUIE);
            if (!selectedLevelIsLocked && data.playBTNUIE is not null)
            {
                // Put into the hidden state at once, so the animated showing runs from its
                // beginning even if the button was already visible.
                data.playBTNUIE.Hide(true);
                data.playBTNUIE.Show(false);
                data.playBTNUIE.Transform.SetAsLastSibling();
            }
            else
            {
                data.playBTNUIE?.Hide(false);
            }
        }

        if (prevLevelEffects is not null)
        {
            // Stopping ends the emission only; clearing also removes the particles still in the
            // air from the area being left.
            prevLevelEffects.Stop();
            prevLevelEffects.Clear();
            prevLevelEffects = null;
        }

        data.environmentHolder?.SetActive(true);
        data.particles?.Play();
        if (nextBTN is not null)
        {
            // With levelsCount at 2, area 0 allows only next and area 1 only previous.
            nextBTN.Interactable = levelIndex < levelsCount - 1;
        }

        if (prevBTN is not null)
        {
            prevBTN.Interactable = levelIndex > 0;
        }

        // Raised last, so a listener such as AreaDots reads the new index and lock state. It also
        // comes when the same area is selected again.
        OnLevelSelected?.Invoke();
    }

    public void SelectNextLevel()
    {
        // Bounded by both the count and the data, so a larger levelsCount cannot lead past the
        // last entry; SelectLevel would clamp that and replay the same area.
        if (curLevelIndex + 1 < Math.Min(levelsCount, levelsData.Length))
        {
            SelectLevel(curLevelIndex + 1, false);
            ShowContinue();
        }
    }

    public void SelectPreviousLevel()
    {
        if (curLevelIndex > 0)
        {
            SelectLevel(curLevelIndex - 1, false);
            ShowContinue();
        }
    }

    /// <summary>The continue badge of the current mode on the area last played; none elsewhere.</summary>
    public void ShowContinue()
    {
        var last = IsLastOpened();
        var nightmare = GetCurGameModeIndex() != 0;
        NormalContinue?.SetActive(last && !nightmare);
        NightmareContinue?.SetActive(last && nightmare);
    }

    /// <summary>
    /// Starts the selected area in normal mode. The saved level survives only when this area was
    /// opened last and the mode was already normal; another area, or a switch from nightmare,
    /// clears it.
    /// </summary>
    public void PlaySelectedLevel()
    {
        // Tested first, so a refused press changes neither the mode nor the saved level.
        if (RefuseLocked())
        {
            return;
        }

        // Read before the next line overwrites it, since the test below needs the mode that was
        // set until now.
        var previousMode = GetCurGameModeIndex();
        SetCurGameModeIndex(0);
        if (!IsLastOpened() || previousMode != 0)
        {
            ProgressManager.ClearSavedLevelDate();
        }

        ProgressManager.LoadLevel(curLevelIndex + 1);
    }

    /// <summary>Opens the selected area in the mode the nightmare switch has already set.</summary>
    public void PlayNightmareModeSelectedLevel()
    {
        if (RefuseLocked())
        {
            return;
        }

        ProgressManager.LoadLevel(curLevelIndex + 1);
    }

    public bool IsSelectedLevelCompleted()
    {
        // Strictly below the latest: with the latest level 3, index 1 (level 2) is completed,
        // while index 2 (level 3) is open but not completed.
        var completed = curLevelIndex + 1 < ProgressManager.LatestLevelNumber;
        Log.Verbose(completed ? "Level Is completed!" : "Level Is not completed!");
        return completed;
    }

    /// <summary>Opens the cross-promotion strip over its frame.</summary>
    public void ShowHuTui()
    {
        if (ADHT is not null)
        {
            AD.OpenHutui(ADHT);
        }
    }

    protected override void Awake()
    {
        // The difference of two build indices gives an area index: a first level at 3 and a last
        // opened one at 4 start on area 1.
        var start = ProgressManager.GetLastOpenedLevelIndexInBuild() - ProgressManager.GetFirstLevelIndexInBuild();

        // A first run has no opened level (-1) and a looping run may point past the last area:
        // both start on an area that exists rather than on an index that does not.
        if (!IsValid(start))
        {
            start = start < 0 ? 0 : levelsData.Length - 1;
        }

        SelectLevel(start, true);
        // An instant selection does not hide the areas it passes over, so all but the selected one
        // are switched off here.
        for (var i = 0; i < levelsData.Length; i++)
        {
            if (i != curLevelIndex)
            {
                levelsData[i].environmentHolder?.SetActive(false);
            }
        }

        Log.Verbose("Home: area " + curLevelIndex + ", mode " + GetCurGameModeIndex());
        ShowContinue();
        nextBTN?.OnClick.AddListener(SelectNextLevel);
        prevBTN?.OnClick.AddListener(SelectPreviousLevel);
    }

    protected override void Start()
    {
        // The strip is placed by the frame's screen rectangle, which holds only once the canvas
        // has been laid out for the window: open it at the end of the first frame.
        StartRoutine(OpenStripAfterLayout());
        AD.OpenBanner();
    }

    // The strip is a channel overlay, not part of the scene: leaving home must take it away, or it
    // would stay over the level's joystick.
    protected override void OnDisable()
    {
        if (AD.isShowingHuTui)
        {
            AD.CloseHutui();
        }
    }

    private IEnumerator OpenStripAfterLayout()
    {
        yield return new WaitForEndOfFrame();
        ShowHuTui();
    }

    private bool IsValid(int index) => index >= 0 && index < levelsData.Length;

    private bool IsLastOpened() => curLevelIndex + 1 == ProgressManager.LastOpenedLevelNumber;

    /// <summary>
    /// Returns true when the press must be dropped. Without a popup instance the message is lost
    /// but the area is still refused.
    /// </summary>
    private bool RefuseLocked()
    {
        if (!selectedLevelIsLocked)
        {
            return false;
        }

        InfoPopup.Instance?.Display("", LockedText, OkLabel, null, CancelLabel, null);
        return true;
    }

    /// <summary>
    /// Spares the selected area's own button, which SelectLevel handles itself; hiding it here
    /// would start a second animation on the same view.
    /// </summary>
    private void HidePlayButtons(UIView? keep)
    {
        for (var i = 0; i < levelsData.Length; i++)
        {
            var view = levelsData[i].playBTNUIE;
            if (view is not null && !ReferenceEquals(view, keep))
            {
                view.Hide(false);
            }
        }
    }

    private void SetColors(Color ground, Color patches, Color dunes)
    {
        if (groundMeshRenderer is not null)
        {
            groundMeshRenderer.color = ground;
        }

        for (var i = 0; i < patchesMeshRenderers.Length; i++)
        {
            patchesMeshRenderers[i].color = patches;
        }

        for (var i = 0; i < dunesMeshRenderers.Length; i++)
        {
            dunesMeshRenderers[i].color = dunes;
        }
    }

    private void StartColorChange(LevelsData data)
    {
        StopRoutine(colorRoutine);
        // Starts from the colours now on screen, so a fade that interrupts another goes on without
        // a jump. The first patch and the first dune speak for their groups, because SetColors
        // gives a whole group one colour.
        var ground0 = groundMeshRenderer?.color ?? data.groundColor;
        var patches0 = patchesMeshRenderers.Length > 0 ? patchesMeshRenderers[0].color : data.patchesColor;
        var dunes0 = dunesMeshRenderers.Length > 0 ? dunesMeshRenderers[0].color : data.dunesColor;
        colorRoutine = CompactRoutines.StartCompactRoutine(this, 0f, colorChangingDuration, t =>
        {
            // An easing curve may leave the range 0 to 1, which would push the colours beyond both
            // ends; onEnd then sets the exact target.
            var e = Math.Clamp(MotionEquations.GetEaseFloat(t, colorChangingEaseType), 0f, 1f);
            SetColors(Color.Lerp(ground0, data.groundColor, e), Color.Lerp(patches0, data.patchesColor, e), Color.Lerp(dunes0, data.dunesColor, e));
        }, onEnd: () => SetColors(data.groundColor, data.patchesColor, data.dunesColor));
    }

    private void StartTurn(int index)
    {
        StopRoutine(rotationRoutine);
        if (levelsHolder is null)
        {
            return;
        }

        var holder = levelsHolder;
        // Starts from the present angle, so a turn cut short continues from where the table
        // stands.
        var from = holder.LocalRotation;
        var to = RotationFor(index);
        rotationRoutine = CompactRoutines.StartCompactRoutine(this, 0f, rotationDuration,
            t => holder.LocalRotation = Quaternion.Lerp(from, to, MotionEquations.EaseOutElastic(t, TurnElasticity)),
            onEnd: () =>
            {
                // Only now is the area being left out of view; hiding it earlier would leave a gap
                // on the turning table.
                prevLevelEnvironmentHolder?.SetActive(false);
                prevLevelEnvironmentHolder = null;
            });
    }

    /// <summary>
    /// Swaps the text while the label is hidden: hide, wait for the hiding to finish, write, show.
    /// Without a label view the wait is zero and the text changes at once. The wait uses real time,
    /// so a paused game does not hold it up.
    /// </summary>
    private IEnumerator ChangeName(string newName)
    {
        levelNameUIE?.Hide(false);
        var wait = levelNameUIE?.HidingDuration ?? 0f;
        if (wait > 0f)
        {
            yield return new WaitForSecondsRealtime(wait);
        }

        if (levelNameTXT is not null)
        {
            levelNameTXT.text = newName;
        }

        levelNameUIE?.Show(false);
    }
}
