namespace Wreckyard.Engine;

// Temporary stand-in so this branch builds alone; removed when the engine core lands.
public class Object { }
