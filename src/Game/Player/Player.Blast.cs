/*
 * Carries out the hero's blast and the confetti show after a win. TriggerFart sorts the meter
 * value into a class with ClassOf; the class picks the effect, recoil, haptics and explosion
 * sound, while the raw value scales the sphere and its launch force. Effects and sphere are
 * spawned into the scene from optional templates, and a missing template just leaves that piece
 * out. VictoryShow runs separately, started when the hero's state becomes Win, and spaces its
 * Confetti bursts with awaited delays.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public partial class Player
{
    /// <summary>Blasts let off since the hero was placed in the level.</summary>
    public int BlastCount { get; private set; }

    /// <summary>Lets off a blast of the given power (the meter value, 0 … 1) along the hero's facing.
    /// The radius and upwards modifier are accepted for the input's sake and have no effect.</summary>
    public void TriggerFart(float explosionRadius, float fartForce, float upwardsModifier, float fartPower)
    {
        BlastCount++;
        // This comes before Recoil because the state change also resets the face: a dizzy face
        // refuses flashes, so the grin would be lost if the state were set afterwards.
        SetState(State.IdleFart);
        var direction = Vector3.Normalize(Transform.Forward);
        var power = ClassOf(fartPower);
        var scene = Scene!;
        var releaseAt = releasePosition?.Position ?? Transform.Position;

        GameObject? effect = null;
        if (EffectFor(power) is { } effectTemplate)
        {
            // The effect starts beside the hero, under the same parent; LaunchSphere later hangs
            // it on the sphere if there is one.
            effect = scene.Instantiate(effectTemplate, releaseAt, Quaternion.Identity, Transform.Parent);
            scene.Destroy(effect, 3f);
        }

        // The limit matches the Mega limit in ClassOf, so fire comes only with a mega blast: 0.9
        // is still Large and gives none.
        if (fartPower > 0.9f && fartFireEffectTemplate is not null)
        {
            var fireParent = releasePosition?.Parent ?? Transform;
            var fire = scene.Instantiate(fartFireEffectTemplate, fartReleasePosition?.Position ?? releaseAt, Quaternion.Identity, fireParent);
            fire.Transform.LocalRotation = Quaternion.Identity;
            scene.Destroy(fire, 2f);
        }

        LaunchSphere(scene, releaseAt, direction, fartForce, fartPower, effect);
        Recoil(power);
        Shake(power);
        var sound = GameController.Instance?.SoundManager;
        sound?.PlaySound(SoundManager.Sfx.Fart);
        sound?.PlaySound(power switch
        {
            FartPower.Medium => SoundManager.Sfx.ExplosionMedium,
            FartPower.Large => SoundManager.Sfx.ExplosionBig,
            FartPower.Mega => SoundManager.Sfx.ExplosionPerfect,
            _ => SoundManager.Sfx.ExplosionSmall,
        });
    }

    /// <summary>The hero's body answers the blast: a stretch and recoil, a relieved grin, and for a mega
    /// blast a ring of air across the ground.</summary>
    private void Recoil(FartPower power)
    {
        var figure = animatedCharacter;
        // Lets go of the wind-up that UpdateArrow built with SetCharge, before the punch is added.
        figure?.GetComponent<FigureSquash>()?.SetCharge(0f);
        // Grows by 0.15 a class, from 0.6 for Light to 1.05 for Mega, so it relies on the numeric
        // values of FartPower. Medium gives 0.75 and a punch of (-0.075, 0.15, -0.075).
        float strength = 0.6f + 0.15f * (int)power;
        figure?.GetComponent<FigureSquash>()?.Punch(new Vector3(-0.1f, 0.2f, -0.1f) * strength, 0.3f);
        figure?.GetComponent<CharacterFace>()?.Flash(CharacterFace.Expression.Joy, 0.7f);
        if (power == FartPower.Mega && shockRingTemplate is not null && Scene is { } scene)
        {
            var ring = scene.Instantiate(shockRingTemplate, Transform.Position + new Vector3(0f, 0.04f, 0f), Quaternion.Identity, Transform.Parent);
            scene.Destroy(ring, 1.5f);
        }
    }

    /// <summary>
    /// Light takes the default arm. A null result means no effect is spawned, and the rest of the
    /// blast goes on.
    /// </summary>
    private IObjectTemplate? EffectFor(FartPower power) => power switch
    {
        FartPower.Medium => fartEffectMediumTemplate,
        FartPower.Large => fartEffectStrongTemplate,
        FartPower.Mega => fartEffectPerfectTemplate,
        _ => fartEffectSmallTemplate,
    };

    private void LaunchSphere(Scene scene, Vector3 at, Vector3 direction, float fartForce, float fartPower, GameObject? effect)
    {
        if (fartSphereTemplate is null) return;
        // The sphere goes under the active level's stage, or beside the hero when any link in that
        // chain is null.
        var stage = GameController.Instance?.LevelManager?.ActiveLevel?.LevelStage.Transform ?? Transform.Parent;
        var sphereObject = scene.Instantiate(fartSphereTemplate, at, Quaternion.Identity, stage);
        // Size follows the meter directly: with the default multiplier of 4, a power of 0.5 gives
        // scale 2, and a power of 0 gives a sphere of no size and no launch force.
        sphereObject.Transform.LocalScale = Vector3.One * sizeMultiplier * fartPower;
        if (sphereObject.GetComponent<FartSphere>() is { } sphere)
        {
            sphere.Power = fartPower;
            sphere.Init(direction, fartForce * fartPower);
        }
        // Keeping the world pose stops the effect from jumping or taking on the sphere's scale as
        // it begins to travel with it.
        effect?.Transform.SetParent(sphereObject.Transform, keepWorldPose: true);
    }

    private static void Shake(FartPower power)
    {
        var haptics = Haptics.Current;
        switch (power)
        {
            case FartPower.Light: haptics.Impact(HapticImpact.Light); break;
            case FartPower.Medium: haptics.Impact(HapticImpact.Medium); break;
            case FartPower.Large: haptics.Impact(HapticImpact.Heavy); break;
            case FartPower.Mega:
                haptics.Impact(HapticImpact.Heavy);
                haptics.Impact(HapticImpact.Heavy);
                haptics.Impact(HapticImpact.Heavy);
                break;
        }
    }

    /// <summary>Confetti and fanfare after a won level; all waits are real time.</summary>
    private async Task VictoryShow()
    {
        // The bursts come 0.5, 0.9, 1.3 and 1.7 seconds after the start, since each wait adds to
        // the ones before.
        var sound = GameController.Instance?.SoundManager;
        var back = new Vector3(0, 0, -1);
        var up = Vector3.UnitY;
        var right = Vector3.UnitX;
        sound?.PlaySound(SoundManager.Sfx.Victory);
        await Tasks.Milliseconds(500, this);
        sound?.PlaySound(SoundManager.Sfx.PlayerWin);
        sound?.PlaySound(SoundManager.Sfx.Firework);
        Confetti(confettiTemplate, back + 3 * up, 6f, 3f);
        await Tasks.Milliseconds(400, this);
        Confetti(confettiTemplate, back + 4 * up + 2 * right, 3f, 3f);
        await Tasks.Milliseconds(400, this);
        Confetti(confettiTemplate, 2 * back + 2 * up - 2 * right, 4f, 3f);
        await Tasks.Milliseconds(400, this);
        // A lifetime of 0 means Confetti schedules no removal, so the rain is not cleared away by
        // this code.
        Confetti(confettiRain, 8 * up, 2f, 0f);
    }

    private void Confetti(IObjectTemplate? template, Vector3 offset, float scale, float lifetime)
    {
        // Checked on each burst, because the hero can lose its scene during the waits between
        // them.
        if (template is null || Scene is null) return;
        var rotation = Mathf.Euler(-90, 0, 0);
        var obj = Scene.Instantiate(template, Transform.Position + offset, rotation, Transform.Parent);
        obj.Transform.LocalScale = Vector3.One * scale;
        if (lifetime > 0) Scene.Destroy(obj, lifetime);
    }
}
