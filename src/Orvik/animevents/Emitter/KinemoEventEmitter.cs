using Tidepool.Engine;
using Tidepool.Engine.Animation;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Fires the timed events of its object's animator states. Every frame it compares each layer's state with the one
/// seen the frame before, works out which stretch of normalized time was just played and starts the events placed in
/// it; events after the end of a clip run after a delay. The data comes from <see cref="dataSource"/> (and
/// <see cref="extensionData"/>); the game may install a <see cref="handler"/> and choose variants with
/// <see cref="SetStateIndex"/>.
/// </summary>
public sealed partial class KinemoEventEmitter : Component
{
    /// <summary>The emitter whose events are being loaded or started right now; none otherwise.</summary>
    public static KinemoEventEmitter? current;

    public bool preloadAllBlueprint = true;
    public bool usePool;
    public int preloadAmount = 1;
    public KinemoEventAsset? dataSource;
    public KinemoEventAsset? extensionData;

    private KinemoStates m_states = new();
    private Variables m_variables = new();
    private readonly Dictionary<int, KinemoState> m_dataDict = [];
    private Animator? m_animator;
    private AnimatorStateInfo[] m_lastLayerState = new AnimatorStateInfo[1];
    private AnimatorStateInfo[] m_nextLayerState = new AnimatorStateInfo[1];
    private readonly List<DelayItem> m_delayList = [];

    // Made by the first SetStateIndex: an emitter without variants reads no map in its frames.
    private Dictionary<int, int>? m_indexMap;
    private int m_firingIndex;
    private int m_firingLayer;
    private float m_fireStateLength;
    private string? m_firingStateName;
    private KinemoState? m_firingState;
    private IKinemoEventHandler? m_handler;
    private int m_lookupKey;
    private bool m_lookupValid;
    private KinemoState? m_lookupState;

    // Per layer, where its current state (even slots) and its next state (odd slots) got to in their events.
    private EventCursor[] m_cursors = new EventCursor[2];

    public List<KinemoState> states
    {
        get => m_states.states;
        set => m_states.states = value;
    }

    public Variables variables
    {
        get => m_variables;
        set => m_variables = value;
    }

    public IKinemoEventHandler? handler
    {
        get => m_handler;
        set => m_handler = value;
    }

    public KinemoState? fireingState => m_firingState;

    public string? firingStateName => m_firingStateName;

    public int firingStateIndex => m_firingIndex;

    /// <summary>The animator this emitter reads, taken from its object when it was created.</summary>
    public Animator? animator => m_animator;

    /// <summary>Chooses the variant list of a state; the running state of layer 0 keeps the one it has.</summary>
    public void SetStateIndex(string stateName, int index)
    {
        var hash = Animator.StringToHash(stateName);
        if (m_animator is not null && m_animator.GetCurrentStateInfo(0).ShortNameHash == hash)
        {
            return;
        }
        m_indexMap ??= [];
        m_indexMap[hash] = index;
    }

    public bool HasDelayEvent(string stateName, out int stateIndex)
    {
        foreach (var item in m_delayList)
        {
            if (item.state.name == stateName)
            {
                stateIndex = item.state.index;
                return true;
            }
        }
        stateIndex = 0;
        return false;
    }

    public void ClearDelayEvent() => m_delayList.Clear();

    /// <summary>The reach of the first enabled hit test of the state with that name and variant, else 0.</summary>
    public float GetDetectRange(string stateName, int stateIndex)
    {
        foreach (var state in m_states.states)
        {
            if (state.events is null)
            {
                Log.KinemoEvent.Error("LoadBlueprint - event load failed. ({0})", state.name);
                continue;
            }
            if (state.name != stateName || state.index != stateIndex)
            {
                continue;
            }
            foreach (var evt in state.events)
            {
                if (evt is HitDetectEvent { isEnable: true } hit)
                {
                    return hit.GetRange();
                }
            }
        }
        return 0;
    }

    protected override void OnCreate()
    {
        m_animator = SceneObject.GetComponent<Animator>();
        if (preloadAllBlueprint)
        {
            LoadData(false);
        }
    }

    protected override void OnUpdate() => Step();

    protected override void OnDestroy()
    {
        dataSource = null;
        m_animator = null;
        m_states = new KinemoStates();
        m_variables = new Variables();
        foreach (var state in m_dataDict.Values)
        {
            state.Clear();
        }
        m_dataDict.Clear();
        ForgetLookups();
    }
}
