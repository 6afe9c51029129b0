namespace Bedside.Feedback;

/// <summary>Sets one animator parameter, named by <see cref="key"/>, for scene bindings.</summary>
public class AnimatorParamSetter : Behaviour
{
    public string key = "";

    public Animator? animator;

    public void SetBool(bool value)
    {
        if (animator.IsLive())
            animator.SetBool(key, value);
    }

    public void SetFloat(float value)
    {
        if (animator.IsLive())
            animator.SetFloat(key, value);
    }

    public void SetInt(int value)
    {
        if (animator.IsLive())
            animator.SetInteger(key, value);
    }
}
