/*
 * Turns the runner's first touch of the finish trigger into one coroutine, which halts the runner,
 * moves camera and runner to their markers, shows the confetti and opens a result screen after
 * three seconds. MapTemplates.BuildFinish fills in the markers and the confetti list. A missing
 * marker, player or animator only skips its own step, while a missing game manager or hub ends the
 * stage without a result screen.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The finish line: stops the runner, stages the finish and opens the result screen.</summary>
public class Final : Behaviour
{
    public List<ParticleSystem> confetties = new();
    public Transform? camerapos;
    public Transform? playerpos;

    bool _ended;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // The runner is placed at the finish marker and may touch the line again; one result per stage.
        if (_ended) return;
        _ended = true;
        StartCoroutine(Ending(other));
    }

    public IEnumerator Ending(Collider other)
    {
        var player = TrackEffects.RunnerOf(other);
        if (player != null)
        {
            if (player.audio != null)
            {
                player.audio.clip = player.ClapSound;
                player.audio.Play();
            }
            player.IsStart = false;
            // Following stops before the runner is placed below, so the follower does not pull it
            // back to the track.
            if (player.follower != null) player.follower.follow = false;
            if (player.mainCamera != null)
            {
                var cam = player.mainCamera.transform;
                // Detached first, so moving the runner to the podium cannot carry the camera
                // along.
                cam.SetParent(null, true);
                if (camerapos != null)
                {
                    cam.position = camerapos.position;
                    cam.rotation = camerapos.rotation;
                }
            }
            if (playerpos != null)
            {
                player.transform.position = playerpos.position;
                player.transform.rotation = playerpos.rotation;
            }
            player.anim?.SetBool("Final", true);
        }
        foreach (var confetti in confetties) confetti?.gameObject.SetActive(true);

        yield return new WaitForSecondsRealtime(3f);

        var gm = GameManager.Instance;
        if (gm == null) yield break;
        var hub = gm.GetComponent<UIManager>() ?? UIManager.Instance;
        if (hub == null)
        {
            Log.Error("Final: no hub screen to open the stage result on");
            yield break;
        }
        // Card levels 0 and 1 open EndingUITwo; 2 and above open EngindUI.
        int level = gm.cardManager.cardDBs[gm.imageNum].currentCardLevel;
        var screen = level >= 2 ? hub.EngindUI : hub.EndingUITwo;
        screen?.SetActive(true);
    }
}
