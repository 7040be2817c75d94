/*
 * Hands listeners of the manager's static event the new flower count.
 */
namespace Peekhaven.PowerUps;

public delegate void PowerLevelChanged(int powerLevel);
