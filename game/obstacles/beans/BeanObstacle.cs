/// <summary>Destroys the beans (objects tagged "Rock") of its formation that run into it, freeing their nodes.</summary>
public class BeanObstacle : Component
{
    public BeanGeneration? beanGeneration;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (!other.CompareTag("Rock")) return;
        var bean = other.GetComponentInParent<FollowBean>();
        var formation = beanGeneration ?? bean?.formation ?? BeanGeneration.instance;
        if (bean != null && formation != null)
        {
            formation.beans.Remove(bean);
            formation.RemoveFill(bean);
        }
        other.GameObject.World.Destroy(bean != null ? bean.GameObject : other.GameObject);
    }
}
