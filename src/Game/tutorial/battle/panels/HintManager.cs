using System.Numerics;
using Core;
using Platform.Scenes;
using R3;

namespace Tutorial;

/// <summary>Shows a hint marker at a point for a while; initialised with the battle, though nothing shows it today.</summary>
public sealed class HintManager : DisposableBehaviour<HintManager.Model>
{
    private SerialDisposable? _hintDisposable;

    public sealed record Model
    {
        /// <summary>The timer the hide waits on.</summary>
        public TimeProvider Time { get; init; } = TimeProvider.System;
    }

    public SceneObject? HintObject { get; set; }

    public float HintDuration { get; set; } = 2.0f;

    protected override void OnInit()
    {
        HintObject?.SetActive(false);
        _hintDisposable = new SerialDisposable();
        Group.Add(_hintDisposable);
    }

    public void ShowHint(Vector2 position)
    {
        var serial = _hintDisposable ?? throw new InvalidOperationException("Call Init on the hint manager before ShowHint.");
        if (HintObject != null)
        {
            HintObject.Transform.Position = new Vector3(position.X, position.Y, 0f);
            HintObject.SetActive(true);
        }
        serial.Disposable = Observable.Timer(TimeSpan.FromSeconds(HintDuration), ActiveModel.Time).Subscribe(_ => HintObject?.SetActive(false));
    }
}
