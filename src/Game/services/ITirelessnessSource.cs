namespace UserServices;

/// <summary>Whether a Tirelessness booster runs on the live profile; the root's boosters controller answers it.</summary>
public interface ITirelessnessSource
{
    bool EvaluateAsTirelessness();
}
