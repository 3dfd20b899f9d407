using Battle;

namespace UserServices.Relay;

/// <summary>The local player's packets to the peer; each does nothing while no peer link exists (bot match, not connected).</summary>
public interface IRelaySender
{
    void SendGesture(GestureData gestureData);

    void SendScore(int score, int gestures, int comboIndex);

    void SendHealth(int health);

    void SendReady();
}
