namespace Orvik;

/// <summary>Base of the game's mode objects, driven by the scene manager.</summary>
public abstract class Scene
{
    public virtual void Start()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void PreUnload()
    {
    }

    public virtual bool IsUnloading() => false;
}
