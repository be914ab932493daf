using System.Collections;

namespace Engine;

public abstract partial class ScriptBehaviour
{
    private List<Coroutine>? _coroutines;

    /// <summary>
    /// Runs the routine to its first wait now, then resumes it each time its wait is over. Routines stop when the
    /// object is deactivated or destroyed (not when only this component is disabled).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (IsGone || !IsAttached || !GameObject.IsLive)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{Name}' is inactive!", this);
            coroutine.Stop();
            return coroutine;
        }

        _coroutines ??= [];
        _coroutines.Add(coroutine);
        coroutine.Step();
        if (coroutine.IsDone)
        {
            _coroutines.Remove(coroutine);
        }
        else
        {
            CoroutineScheduler.Add(coroutine);
        }

        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || !ReferenceEquals(coroutine.Owner, this))
        {
            return;
        }

        coroutine.Stop();
        _coroutines?.Remove(coroutine);
    }

    /// <summary>Stops the routine started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || _coroutines is null)
        {
            return;
        }

        for (var i = _coroutines.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_coroutines[i].Routine, routine))
            {
                _coroutines[i].Stop();
                _coroutines.RemoveAt(i);
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (_coroutines is null || _coroutines.Count == 0)
        {
            return;
        }

        foreach (var c in _coroutines)
        {
            c.Stop();
        }

        _coroutines.Clear();
    }

    internal void Forget(Coroutine coroutine) => _coroutines?.Remove(coroutine);
}
