/*
 * Caches the HUD canvas at start, then on contact with the player spawns the effects, adds one to
 * the run's orange counter and removes the object.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>An orange on the street: the character runs through it, it bursts, flies to the counter and counts once.</summary>
public sealed class PickableItem : Behaviour
{
    public ParticleSystem? onCollisionParticles;
    public GameObject? imagePrefab;
    public Canvas? canvas;
    public RunningControl? runningControl;
    public bool collided;

    protected override void Start()
    {
        // Stays null when there is no UI controller; the pickup then skips the flying icon but
        // still counts.
        canvas = UIController.Instance?.runningCanvas;
        runningControl = RunningControl.Instance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        var at = transform.position;
        if (onCollisionParticles is not null)
            Instantiate(onCollisionParticles, at, Quaternion.Identity).Play();
        if (imagePrefab is not null && canvas is not null && Camera.main is { } cam)
        {
            var v = cam.WorldToViewportPoint(at);
            var size = canvas.rectTransform.rect.size;
            var icon = Instantiate(imagePrefab, canvas.transform);
            // Viewport 0 to 1 becomes an offset from the canvas centre: X 0.75 on a width of 800
            // gives 600 - 400 = 200.
            if (icon.transform is RectTransform rt)
                rt.anchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
        }
        // Limits the sound and the count to the first contact, even if another arrives before the
        // object is gone.
        if (!collided)
        {
            AudioController.Instance?.PlayOrangePickup();
            if (GameDatabaseController.Instance is { } db) db.runningOranges += 1;
            collided = true;
        }
        Destroy(gameObject);
    }
}
