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
        if (!isComplete)
        {
            SetJoystickActive(true);
        }

        SetCinematicMode(false);
    }

    // The level manager also stops the joystick; until the player side is in, complete directly.
    private static void CompleteLevel() => ProgressManager.CompleteCurrentLevel();

    partial void SetCinematicMode(bool on);

    partial void SetJoystickActive(bool on);
}
