namespace UserServices;

/// <summary>The account kinds a profile can be signed in with.</summary>
public enum AuthType
{
    Discord = 0,
    Google = 1,
    DeviceId = 2,
}
