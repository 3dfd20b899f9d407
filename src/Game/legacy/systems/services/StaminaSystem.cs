using System.Collections;
using Platform.Scenes;

/// <summary>Ticks once a second and changes nothing: the prototype never restores stamina.</summary>
public sealed class StaminaSystem : SystemBase
{
    /// <summary>Seconds ticked since the object started.</summary>
    public int Ticks { get; private set; }

    protected override void Start() => StartRoutine(Tick());

    public override void OnStaminaRestoreRequest()
    {
    }

    public override void OnLevelStart()
    {
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            Ticks++;
        }
    }
}
