/*
 * Hands listeners a power-up's new owned count, already clamped to zero or more.
 */
namespace Peekhaven.PowerUps;

public delegate void PowerUpCountChanged(int count);
