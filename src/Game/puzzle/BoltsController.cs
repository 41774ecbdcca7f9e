using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>Lifts a screw's bolt (turn, tilt, rise) and drives it back in, with tweens and their sounds.</summary>
public sealed class BoltsController : Component
{
    /// <summary>The moving part, a child of the screw; every tween targets it.</summary>
    public Transform? trans_Bolts;

    /// <summary>The bolt's look; nothing here reads it.</summary>
    public Renderer? meshFilter;

    /// <summary>The bolt's look; nothing here reads it.</summary>
    public Renderer? meshRenderer;

    public Vector3 localPos_UnPin = new(0f, 0.1f, 0f);

    public Vector3 localRot_UnPin = new(40f, 0f, 360f);

    public float speedMove = 3f;

    public float speedRotate = 3000f;

    public Ease ease = Ease.OutQuad;

    private static readonly Vector3 RestRotation = new(0f, 0f, -360f);

    public void PlayAnimUnPin()
    {
        trans_Bolts?.KillTweens();
        AudioManager.Instance.PlaySound(Audio.Unpin);
        Play(localRot_UnPin, localPos_UnPin);
    }

    public void PlayAnimPin()
    {
        trans_Bolts?.KillTweens();
        AudioManager.Instance.PlaySound(Audio.Pin);
        Play(RestRotation, Vector3.Zero);
    }

    private void Play(Vector3 rotation, Vector3 position)
    {
        var bolt = trans_Bolts;
        if (bolt is null)
        {
            // The sound has been asked for; only the look is missing.
            Log.Warning($"Screw '{Name}' has no bolt to move; its animation is skipped.");
            return;
        }
        bolt.TweenLocalRotate(rotation, speedRotate, RotateMode.FastBeyond360).SetSpeedBased().SetEase(ease);
        bolt.TweenLocalMove(position, speedMove).SetSpeedBased().SetEase(ease);
    }
}
