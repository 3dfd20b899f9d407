namespace Platform.Relay;

/// <summary>The calls of the relay service, named so a test can make one of them fail.</summary>
public enum RelayCall
{
    Initialize,
    SignIn,
    CreateAllocation,
    GetJoinCode,
    Join,
}
