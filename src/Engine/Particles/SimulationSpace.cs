/*
 * Selects between two coordinate spaces, local or world, for simulation.
 */
namespace Brawlor.Engine;

public enum SimulationSpace { Local, World }
