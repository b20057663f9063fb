/*
 * Turns the JSON text of dataSource, and of extensionData when one is set, into the emitter's live
 * states and variables, and writes them back as JSON. LoadData does the whole load in order:
 * parse, preload, append the extension, index the states by hash, add the Owner variable, then
 * bind the events to the variables. The LoadBlueprint overloads call LoadData(false) first, so
 * they also work on an emitter that holds no states yet. While assets preload, the static current
 * points at this emitter, and it is null again afterwards.
 */
namespace Orvik;

// Reading the event data, preloading the events' assets and writing the data back.
public sealed partial class KinemoEventEmitter
{
    private const string OWNER_VARIABLE = "Owner";

    /// <summary>
    /// Returns true only after a full load. False covers a missing data source, states that are
    /// already held and unreadable JSON alike, so it does not by itself signal an error.
    /// </summary>
    public bool LoadData(bool force)
    {
        if (dataSource is null)
        {
            m_states.Clear();
            m_variables.Clear();
            m_dataDict.Clear();
            ForgetLookups();
            return false;
        }
        if (!force && m_states.Count > 0)
        {
            return false;
        }
        EngineJson.Init();
        var parsed = ObjectJson.Read<KinemoStates>(dataSource.stateJson, KinemoTypes.Find, Log.KinemoEvent, out var error);
        // The result stays local until it is known to be good, so unreadable data leaves the
        // previous states, variables and index in place.
        if (parsed is null)
        {
            Log.KinemoEvent.Error("Failed to Load KinemoStates on {0}. ({1})", dataSource.name, error);
            return false;
        }
        m_states = parsed;
        m_states.states.RemoveAll(state => state is null);
        m_variables = ReadVariables(dataSource) ?? new Variables();
        if (preloadAllBlueprint)
        {
            current = this;
            try
            {
                m_states.Preload();
            }
            finally
            {
                current = null;
            }
        }
        // Extension states go behind the main ones and the loop below keeps the first state of
        // each hash, so the main asset wins a clash.
        AppendExtensionData();
        m_dataDict.Clear();
        ForgetLookups();
        foreach (var state in m_states.states)
        {
            // A rejected state stays in the list but gets no entry in m_dataDict. Variants can
            // clash with plain states: hash 5 with variant 2 has the key 5 * 1000 + 2 = 5002, the
            // same as a plain hash of 5002.
            if (m_dataDict.TryGetValue(state.stateNameHash, out var known))
            {
                Log.KinemoEvent.Error("{0} - {1}({2}) and {3}({4}) has same hash!", Name, state.name, state.index, known.name, known.index);
                continue;
            }
            m_dataDict.Add(state.stateNameHash, state);
        }
        // Owner has to be in m_variables before the events are bound against that set.
        AddGlobalVariables();
        foreach (var state in m_states.states)
        {
            foreach (var evt in state.events ?? [])
            {
                VariableBinding.Bind(evt, m_variables);
            }
        }
        return true;
    }

    public void LoadAllBlueprint() => LoadBlueprint(null);

    /// <summary>
    /// A null list selects every state; otherwise a state is preloaded when its name is in the
    /// list, whatever its variant index.
    /// </summary>
    public void LoadBlueprint(IList<string>? stateNames)
    {
        LoadData(false);
        current = this;
        try
        {
            foreach (var state in m_states.states)
            {
                if (state.events is null)
                {
                    Log.KinemoEvent.Error("LoadBlueprint - event load failed. ({0})", state.name);
                }
                else if (stateNames is null || stateNames.Contains(state.name))
                {
                    state.Preload();
                }
            }
        }
        finally
        {
            // Cleared in finally so that an exception from a preload cannot leave the static field
            // pointing at this emitter.
            current = null;
        }
    }

    public void LoadBlueprint(string stateName, int stateIndex)
    {
        LoadData(false);
        current = this;
        try
        {
            foreach (var state in m_states.states)
            {
                if (state.name == stateName && state.index == stateIndex)
                {
                    state.Preload();
                }
            }
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>Adds the variable "Owner" holding this emitter's object, unless a variable of that name exists.</summary>
    public void AddGlobalVariables()
    {
        m_variables ??= new Variables();
        if (m_variables.GetVariable(OWNER_VARIABLE) is null)
        {
            m_variables.AddVariables(new VarSceneObject(OWNER_VARIABLE) { useVariable = true, value = SceneObject });
        }
    }

    /// <summary>Writes the states (events sorted by time) and the variables, without "Owner", back into <see cref="dataSource"/>.</summary>
    public void SaveData()
    {
        EngineJson.Init();
        if (dataSource is null)
        {
            return;
        }
        // Owner holds a live scene object that AddGlobalVariables supplies on each load, so it is
        // taken out for the write and put back at the end.
        var owner = m_variables.GetVariable(OWNER_VARIABLE);
        if (owner is not null)
        {
            m_variables.variables.Remove(owner);
        }
        foreach (var state in m_states.states)
        {
            // Sorts the live lists in place: events at 0.8 and 0.2 are in the order 0.2, 0.8 in
            // memory too, not just in the JSON.
            state.events?.Sort((a, b) => a.normalizedTime.CompareTo(b.normalizedTime));
        }
        dataSource.stateJson = ObjectJson.Write(m_states);
        dataSource.variableJson = ObjectJson.Write(m_variables);
        if (owner is not null)
        {
            m_variables.AddVariables(owner);
        }
    }

    /// <summary>
    /// Gives null for blank or unreadable text; LoadData then starts with an empty set and
    /// AppendExtensionData adds no variables.
    /// </summary>
    private static Variables? ReadVariables(KinemoEventAsset asset)
    {
        if (string.IsNullOrWhiteSpace(asset.variableJson))
        {
            return null;
        }
        var variables = ObjectJson.Read<Variables>(asset.variableJson, KinemoTypes.Find, Log.KinemoEvent, out var error);
        if (variables is null)
        {
            Log.KinemoEvent.Error("Failed to Load Variables on {0}. ({1})", asset.name, error);
            return null;
        }
        variables.variables.RemoveAll(v => v is null);
        return variables;
    }

    private void AppendExtensionData()
    {
        if (extensionData is null)
        {
            return;
        }
        var extra = ObjectJson.Read<KinemoStates>(extensionData.stateJson, KinemoTypes.Find, Log.KinemoEvent, out var error);
        if (extra is null)
        {
            Log.KinemoEvent.Error("Failed to Load KinemoStates on {0}. ({1})", extensionData.name, error);
            return;
        }
        m_states.states.AddRange(extra.states.Where(state => state is not null));
        foreach (var variable in ReadVariables(extensionData)?.variables ?? [])
        {
            // The extension only fills gaps: a variable already found under the same name and type
            // keeps the main asset's value.
            if (m_variables.GetVariable(variable.name, variable.GetType()) is null)
            {
                m_variables.variables.Add(variable);
            }
        }
    }
}
