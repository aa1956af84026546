/*
 * Runs one state at a time: Configure supplies the owner and AddState the states, then ChangeState
 * swaps them and Update executes the current one while isPlaying holds.
 */
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A small keyed state machine; its current state steps every frame.</summary>
public class StateManager : Component
{
    Enum? _stateKey;
    readonly Dictionary<Enum, State> states = new();
    State? currentState;
    State? lastState;
    public bool isPlaying = true;
    GameObject? owner;

    public Enum? CurrentStateKey => _stateKey;
    public State? LastState => lastState;

    public void Configure(GameObject owner) => this.owner = owner;

    public void AddState(Enum key, State state) => states.Add(key, state);

    public void ChangeState(Enum key)
    {
        // Looked up before anything changes, so an unknown key throws with the current state still
        // running.
        if (!states.TryGetValue(key, out var next))
            throw new InvalidOperationException($"State {key} selectionMode exist in state stack");
        if (currentState != null)
        {
            lastState = currentState;
            currentState.Exit();
        }
        // Key and state are set before Enter, so a ChangeState made inside Enter exits the state
        // being entered.
        _stateKey = key;
        currentState = next;
        next.Enter(owner!);
        Log.Warning($"Change state to: {_stateKey}");
    }

    protected internal override void Update()
    {
        if (isPlaying) currentState?.Execute();
    }
}
