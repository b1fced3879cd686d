/*
 * Runs the end-of-wave shot: slow motion, the camera on the last kill, cinematic mode on and the
 * joystick off. OnSpawnedDeath starts it through PlayWaveCompletedCinematic, whose routine sets
 * everything up, waits, then calls EndCinematic to undo it. OnDisable calls EndCinematic too when
 * cinematicRunning is still set, so that flag must stay true for as long as the effects are on.
 */
using System.Collections;
using Engine;
using VelkinKit;

public partial class EnemiesHandler
{
    /// <summary>Slow motion with the camera on the last enemy killed, at the end of every wave.</summary>
    public void PlayWaveCompletedCinematic(HealthyTarget lastEnemy)
    {
        if (cinematicRunning)
        {
            // Two wave ends close together: the newer shot takes over instead of the older one
            // lifting the slow motion in the middle of it.
            StopRoutine(cinematicRoutine);
            cinematicRunning = false;
        }

        // An inactive object cannot carry the routine through to EndCinematic, so no shot starts.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        cinematicRoutine = StartRoutine(PlayingWaveCompletedCinematic(lastEnemy));
    }

    protected virtual IEnumerator PlayingWaveCompletedCinematic(HealthyTarget lastEnemy)
    {
        cinematicRunning = true;
        SetCinematicMode(true);
        SetJoystickActive(false);
        if (waveCompletedCam is not null)
        {
            var target = lastEnemy.GetDamageTarget() ?? lastEnemy.Transform;
            waveCompletedCam.follow = target;
            waveCompletedCam.lookAt = target;
            waveCompletedCam.GameObject.SetActive(true);
        }

        if (swishSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(swishSFX);
        }

        TimeMachine.SetTimeScale(SlowMoControllerId, CinematicTimeScale);
        // The wait shrinks with the time scale to keep its length on screen: 2.5 s at scale 0.1
        // waits 0.25 s of slowed game time.
        yield return Yielders.GetWaitForSeconds(waveCompletedCinematicDuration * CinematicTimeScale);
        EndCinematic();
    }

    private void EndCinematic()
    {
        cinematicRunning = false;
        if (waveCompletedCam.Alive())
        {
            waveCompletedCam!.GameObject.SetActive(false);
        }

        TimeMachine.RemoveTimeScaleControl(SlowMoControllerId);
        // OnSpawnedDeath starts the shot before CurrentWaveCompleted, so after the last wave
        // isComplete is already set by the time the wait ends, and the joystick stays off.
        if (!isComplete)
        {
            SetJoystickActive(true);
        }

        SetCinematicMode(false);
    }

    private static void CompleteLevel() => LevelManager.CompleteLevel();

    private static void SetCinematicMode(bool on)
    {
        var cinematic = CinematicManager.Instance;
        if (!cinematic.Alive())
        {
            return;
        }

        if (on)
        {
            cinematic!.Activate();
        }
        else
        {
            cinematic!.Deactivate();
        }
    }

    private static void SetJoystickActive(bool on)
    {
        var joystick = LevelManager.Instance.Alive() ? LevelManager.Instance!.Joystick() : null;
        if (joystick is null)
        {
            return;
        }

        if (on)
        {
            joystick.Activate();
        }
        else
        {
            joystick.Deactivate();
        }
    }
}
