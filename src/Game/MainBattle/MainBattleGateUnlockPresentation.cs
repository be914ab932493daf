/*
 * Queues gates and shows them one at a time as a chain of callbacks. Update starts a run when none
 * is active; the camera's arrival then opens the gate, the end of the opening picks the next gate
 * or sends the camera back, and the camera's return ends the run. Gates in one run share a single
 * operation id and one unbroken input block. Completions handed in with an island wait until no
 * run is active and the queue is empty. Cancel and Dispose end everything early by retiring the id
 * and opening the remaining gates directly.
 */
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.UI;
using MainBattle._3d.Entity.World;
using Manager;

namespace MainBattle;

/// <summary>
/// Presents gates that may now open: the camera flies to each in turn, the gate plays its opening, the camera
/// returns to the hero, and battle input is blocked meanwhile. Every step carries the sequence's id, so a late
/// callback of a cancelled sequence does nothing.
/// </summary>
public sealed class MainBattleGateUnlockPresentation : IDisposable
{
    public const float CameraMoveDuration = 1.0f;

    private readonly MainBattleSceneEntityController? _sceneEntityController;
    private readonly MainBattleUIDirector? _uiDirector;
    private readonly Func<MainBattleHeroEntityController?> _getMainHero;
    private readonly Queue<IslandGateEntityController> _pendingGates = new();
    /// <summary>
    /// Holds the queued gates plus the one being shown, so a gate enqueued again meanwhile is not
    /// shown twice.
    /// </summary>
    private readonly HashSet<IslandGateEntityController> _queuedOrPresentingGates = [];
    /// <summary>
    /// Not tied to particular gates: the whole list runs once the queue has drained, whichever
    /// island each entry came with.
    /// </summary>
    private readonly List<Action?> _pendingIslandCompletions = [];
    private IslandGateEntityController? _currentGate;
    /// <summary>
    /// Raised by each new run and by Cancel, which makes ids captured earlier stale.
    /// </summary>
    private int _operationId;
    private bool _isPresenting;
    private bool _isInputBlocked;
    private bool _isDisposed;

    public MainBattleGateUnlockPresentation(MainBattleSceneEntityController? sceneEntityController,
        MainBattleUIDirector? uiDirector, Func<MainBattleHeroEntityController?>? getMainHero)
    {
        _sceneEntityController = sceneEntityController;
        _uiDirector = uiDirector;
        _getMainHero = getMainHero ?? (static () => null);
    }

    public bool IsPresenting => _isPresenting;

    public bool IsInputBlocked => _isInputBlocked;

    public bool IsDisposed => _isDisposed;

    public int QueuedGateCount => _pendingGates.Count;

    public IslandGateEntityController? CurrentGate => _currentGate;

    public void EnqueueIslandGates(int islandId, Action? onCompleted)
    {
        if (islandId <= 0 || _isDisposed || _sceneEntityController is null)
        {
            return;
        }

        foreach (var gate in _sceneEntityController.IslandGates)
        {
            if (gate.Exists() && !gate.IsVipAreaGate && gate.ContainsIsland(islandId))
            {
                TryEnqueue(gate);
            }
        }

        if (onCompleted is not null)
        {
            _pendingIslandCompletions.Add(onCompleted);
        }

        // With nothing to show, the completion runs before this method returns; otherwise it waits
        // for the queue to drain. A call turned away by the first check drops its completion.
        if (!_isPresenting && _pendingGates.Count == 0)
        {
            CompletePendingIslandRequests();
        }
    }

    public void EnqueueVipGates()
    {
        if (_isDisposed || _sceneEntityController is null)
        {
            return;
        }

        foreach (var gate in _sceneEntityController.IslandGates)
        {
            if (gate.Exists() && gate.IsVipAreaGate)
            {
                TryEnqueue(gate);
            }
        }
    }

    public void Update()
    {
        if (!_isDisposed && !_isPresenting)
        {
            TryStartNextGate();
        }
    }

    public void TryStartNextGate()
    {
        // A gate may have opened or vanished since it was queued. Only the head is tested here;
        // later gates are tested when their turn comes.
        while (_pendingGates.TryPeek(out var head) && !IsPresentable(head))
        {
            _queuedOrPresentingGates.Remove(_pendingGates.Dequeue());
        }

        if (_pendingGates.Count == 0)
        {
            SetInputBlocked(false);
            CompletePendingIslandRequests();
            return;
        }

        var hero = _getMainHero();
        if (hero.Exists() && _uiDirector is not null && _uiDirector.IsGateUnlockPresentationReady())
        {
            StartSequence(hero);
            return;
        }

        // Hero or UI is not ready: the gates stay queued and the next Update tries again, with
        // input left free meanwhile.
        SetInputBlocked(false);
    }

    public bool IsCurrentOperation(int operationId) => !_isDisposed && _isPresenting && operationId == _operationId;

    public void SetInputBlocked(bool blocked)
    {
        if (blocked == _isInputBlocked)
        {
            return;
        }

        _isInputBlocked = blocked;
        _uiDirector?.SetMainBattleInputEnabled(!blocked);
    }

    public void Cancel()
    {
        if (_isDisposed)
        {
            return;
        }

        // Raised before the camera and gates are touched, so a callback they fire during the
        // cancel is already stale: one carrying 4 fails once the id is 5.
        _operationId++;
        if (_isPresenting)
        {
            CameraManager.Instance.CancelFocusTransition(true);
        }

        if (_currentGate.Exists())
        {
            _currentGate.Open(false, null);
        }

        while (_pendingGates.TryDequeue(out var gate))
        {
            if (gate.Exists())
            {
                gate.Open(false, null);
            }
        }

        // Waiting completions are discarded here, not invoked.
        _queuedOrPresentingGates.Clear();
        _pendingIslandCompletions.Clear();
        _currentGate = null;
        _isPresenting = false;
        SetInputBlocked(false);
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        Cancel();
        // Set only after Cancel, which returns at once on a disposed object and would leave the
        // gates and the input block as they were.
        _isDisposed = true;
    }

    // its own method, so the per-frame check above captures nothing
    private void StartSequence(MainBattleHeroEntityController hero)
    {
        _currentGate = _pendingGates.Dequeue();
        _isPresenting = true;
        SetInputBlocked(true);
        hero.StopControlMove();
        // Copied to a local so the callback keeps this run's number when the field moves on.
        var id = ++_operationId;
        CameraManager.Instance.MoveToFocusTarget(_currentGate.Transform, CameraMoveDuration, () => OnCameraFocused(id));
    }

    private static bool IsPresentable(IslandGateEntityController? gate) => gate.Exists() && !gate.IsOpen && gate.CanOpen();

    private void TryEnqueue(IslandGateEntityController gate)
    {
        // The order matters: a gate that cannot be shown must not enter the set, or later attempts
        // to queue it would be refused.
        if (IsPresentable(gate) && _queuedOrPresentingGates.Add(gate))
        {
            _pendingGates.Enqueue(gate);
        }
    }

    private void CompletePendingIslandRequests()
    {
        if (_pendingIslandCompletions.Count == 0)
        {
            return;
        }

        // Copied and cleared first, so a completion may enqueue again without disturbing this loop
        // or being run twice.
        var completions = _pendingIslandCompletions.ToArray();
        _pendingIslandCompletions.Clear();
        foreach (var completion in completions)
        {
            completion?.Invoke();
        }
    }

    private void OnCameraFocused(int id)
    {
        if (!IsCurrentOperation(id))
        {
            return;
        }

        // The gate vanished during the camera's flight; it counts as finished so that the run goes
        // on and input is eventually released.
        if (!_currentGate.Exists())
        {
            OnGateAnimationCompleted(id);
            return;
        }

        _currentGate.Open(true, () => OnGateAnimationCompleted(id));
    }

    private void OnGateAnimationCompleted(int id)
    {
        if (!IsCurrentOperation(id))
        {
            return;
        }

        if (_currentGate is not null)
        {
            _queuedOrPresentingGates.Remove(_currentGate);
        }

        // The next gate reuses the same id, so the camera flies from gate to gate without
        // returning to the hero and input stays blocked.
        while (_pendingGates.TryDequeue(out var next))
        {
            if (IsPresentable(next))
            {
                _currentGate = next;
                CameraManager.Instance.MoveToFocusTarget(next.Transform, CameraMoveDuration, () => OnCameraFocused(id));
                return;
            }

            _queuedOrPresentingGates.Remove(next);
        }

        CameraManager.Instance.ResumeFollow(CameraMoveDuration, () => OnCameraReturned(id));
    }

    private void OnCameraReturned(int id)
    {
        if (!IsCurrentOperation(id))
        {
            return;
        }

        if (_currentGate is not null)
        {
            _queuedOrPresentingGates.Remove(_currentGate);
        }

        _currentGate = null;
        _isPresenting = false;
        // Gates queued while the camera was returning start a new run at once, without input being
        // released in between.
        if (_pendingGates.Count > 0 && _getMainHero().Exists() && _uiDirector is not null &&
            _uiDirector.IsGateUnlockPresentationReady())
        {
            TryStartNextGate();
            return;
        }

        SetInputBlocked(false);
        // If gates remain because the hero or UI is not ready, the completions keep waiting for
        // them.
        if (_pendingGates.Count == 0)
        {
            CompletePendingIslandRequests();
        }
    }
}
