/*
 * Selects which normalised scroll position PagedScrollRect reads and writes.
 */
namespace DOrozezuro;

public enum ScrollDirection
{
    Horizontal = 0,
    Vertical = 1,
}
