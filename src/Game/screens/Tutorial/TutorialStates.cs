namespace VUvedarUvorAdi;

/// <summary>When a step writes the cycle's progress.</summary>
public enum SavingState
{
    None = 0,
    OnActivation = 1,
    OnExecution = 2,
    OnActivationAndExecution = 3,
}

/// <summary>What a saved step does when the app comes back to it.</summary>
public enum ResumingAction
{
    None = 0,
    Execute = 1,
    ExecuteAndComplete = 2,
    Skip = 3,
}
