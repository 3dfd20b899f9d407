using Battle;

namespace UserServices;

/// <summary>The root's boosters controller as the level rules ask it about Tirelessness.</summary>
public sealed class ControllerTirelessness : ITirelessnessSource
{
    private readonly BoostersController _controller;

    public ControllerTirelessness(BoostersController controller) => _controller = controller;

    public bool EvaluateAsTirelessness() => _controller.EvaluateAsTirelessness();
}
