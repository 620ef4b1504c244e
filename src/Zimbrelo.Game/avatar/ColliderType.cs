/*
 * Selects the collider ColliderActivation switches; mesh has no case there.
 */
namespace Zimbrelo.Game;

public enum ColliderType
{
    sphere = 0,
    box = 1,
    mesh = 2,
}
