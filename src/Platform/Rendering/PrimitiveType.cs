namespace CardRunner.Platform;

/// <summary>The built-in meshes. Sizes: cube 1, sphere diameter 1, cylinder and capsule 1 wide and 2 tall, plane 10 by 10 facing up, quad 1 by 1 facing -z.</summary>
public enum PrimitiveType { Plane, Cube, Sphere, Cylinder, Capsule, Quad }
