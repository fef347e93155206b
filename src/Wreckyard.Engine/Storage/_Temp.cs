// TEMPORARY: stands in for the engine core's Object and Random until that branch lands on main.
namespace Wreckyard.Engine;

public class Object { }

public static class Random { }
