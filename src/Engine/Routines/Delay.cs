using System.Collections;

namespace Engine;

/// <summary>
/// A routine body that waits a number of seconds of game time and then calls back. It can run
/// again (<see cref="Component.RestartCoroutine"/> resets it), so a wait that comes back every few
/// frames is made once: the callback reads what it needs from its owner, not from a closure.
/// </summary>
public sealed class Delay : IEnumerator
{
    private readonly WaitForSeconds _wait;
    private readonly Action _then;
    private int _step;

    public Delay(float seconds, Action then)
    {
        _wait = new WaitForSeconds(seconds);
        _then = then;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}
