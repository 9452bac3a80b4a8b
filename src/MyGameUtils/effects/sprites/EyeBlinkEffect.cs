using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A full-screen post-effect on a camera, named for an eye blink: after the camera renders, its picture
/// goes through <see cref="_Material"/> with "_pointY" = <see cref="PointY"/>. <see cref="Play"/> runs
/// <see cref="PointY"/> along <see cref="AniCur"/> for <see cref="DurationTime"/> seconds, then the
/// effect switches itself off.
/// </summary>
public class EyeBlinkEffect : Component, IPostEffect
{
    public UiMaterial? _Material;
    public float WaveScale = 1.65f;
    public float LineWidth = 0.6f;
    public float PointY = 1.2f;
    public bool EnablePlay;
    public float DurationTime = 4f;
    public EaseCurve AniCur = new();
    public Vector2 AniValue;
    Routine? doBlinkAniCor;

    static EyeBlinkEffect() => EffectShaders.Register();

    protected override void OnEnabled()
    {
        if (EnablePlay)
            Play();
    }

    public void Play()
    {
        if (_Material is not null)
        {
            _Material.SetFloat("_lineWidth", LineWidth);
            _Material.SetFloat("_waveScale", WaveScale);
        }

        PointY = AniValue.X;
        if (doBlinkAniCor is not null)
            StopRoutine(doBlinkAniCor);
        doBlinkAniCor = StartRoutine(DoBlinkAni());
    }

    public IEnumerator DoBlinkAni()
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= DurationTime)
            {
                Enabled = false;
                yield break;
            }

            elapsed += Clock.Delta;
            PointY = AniValue.X + (AniValue.Y - AniValue.X) * AniCur.Evaluate(elapsed / DurationTime);
            yield return null;
        }
    }

    public void Copy(EyeBlinkEffect origin)
    {
        AniCur = origin.AniCur;
        _Material = origin._Material;
        DurationTime = origin.DurationTime;
        AniValue = origin.AniValue;
    }

    public void OnRenderImage(PostEffectPasses passes)
    {
        if (_Material is null)
            return;
        _Material.SetFloat("_pointY", PointY);
        passes.Blit(_Material);
    }
}
