using System.Numerics;
using Protocol.World;

namespace Zyvel.GameNetwork.General.Core;

/// <summary>
/// The predictor of one parameter's received values. This form hands on the last received value of every kind as
/// it arrived (prediction type 0); interpolation along the received stamps plugs in here without changing its
/// callers. Main thread.
/// </summary>
public sealed class NetPredicationClass
{
    private WorldValue lastData;
    private Vector3 lastVector3;
    private Quaternion lastQuaternion = Quaternion.Identity;
    private float lastFloat;
    private int lastKind = -1;
    private bool lastDataUnboxed;

    /// <summary>0: the last value is returned as received; any other value asks for interpolation.</summary>
    public int PredictionType { get; set; }

    /// <summary>Stamp of the last received value of any kind.</summary>
    public float LastIncomeTime { get; private set; }

    /// <summary>The last received value, of any kind (built from the typed copy when that is newer).</summary>
    public WorldValue LastData
    {
        get
        {
            if (lastDataUnboxed)
            {
                lastData = lastKind switch
                {
                    3 => WorldValue.FromRotation(lastQuaternion),
                    0 => WorldValue.FromVector3(lastVector3),
                    _ => WorldValue.FromFloat(lastFloat),
                };
                lastDataUnboxed = false;
            }

            return lastData;
        }
        set
        {
            lastData = value;
            lastDataUnboxed = false;
        }
    }

    /// <summary>Sets the type and feeds the last value again so that it is read the new way.</summary>
    public void SetPredictionType(int type)
    {
        PredictionType = type;
        var last = LastData;
        if (!last.IsNone)
        {
            SetValue(last, LastIncomeTime);
        }
    }

    /// <summary>A received value of any kind, routed by its kind.</summary>
    public void SetValue(in WorldValue value, float stamp)
    {
        switch (value.Tag)
        {
            case WorldValueTag.Vector3:
                SetVector3(value.AsVector3(), stamp);
                return;
            case WorldValueTag.Float:
                SetFloat(value.AsFloat(), stamp);
                return;
            case WorldValueTag.Rotation:
                SetQuaternion(value.AsRotation(), stamp);
                return;
            default:
                lastData = value;
                lastDataUnboxed = false;
                lastKind = -1;
                LastIncomeTime = stamp;
                return;
        }
    }

    public void SetVector3(Vector3 value, float stamp)
    {
        lastVector3 = value;
        lastKind = 0;
        lastDataUnboxed = true;
        LastIncomeTime = stamp;
    }

    public void SetFloat(float value, float stamp)
    {
        lastFloat = value;
        lastKind = 1;
        lastDataUnboxed = true;
        LastIncomeTime = stamp;
    }

    public void SetQuaternion(Quaternion value, float stamp)
    {
        lastQuaternion = value;
        lastKind = 3;
        lastDataUnboxed = true;
        LastIncomeTime = stamp;
    }

    /// <summary>Forgets the timing of earlier samples; the last values stay.</summary>
    public void Clear()
    {
    }

    /// <summary>The current value as a tagged value.</summary>
    public WorldValue GetValue() => LastData;

    public Vector3 GetVector3() => lastKind == 0 ? lastVector3 : LastData.AsVector3();

    public Quaternion GetQuaternion() => lastKind == 3 ? lastQuaternion : LastData.AsRotation();

    public float GetFloat() => lastKind == 1 ? lastFloat : LastData.AsFloat();

    /// <summary>The current value when it is a float; false for a value of another kind or none.</summary>
    public bool TryGetFloat(out float value)
    {
        var ok = lastKind == 1 || LastData.Tag == WorldValueTag.Float;
        value = ok ? GetFloat() : 0f;
        return ok;
    }

    /// <summary>The current value when it is a vector; false for a value of another kind or none.</summary>
    public bool TryGetVector3(out Vector3 value)
    {
        var ok = lastKind == 0 || LastData.Tag == WorldValueTag.Vector3;
        value = ok ? GetVector3() : Vector3.Zero;
        return ok;
    }

    /// <summary>The current value when it is a rotation; false for a value of another kind or none.</summary>
    public bool TryGetQuaternion(out Quaternion value)
    {
        var ok = lastKind == 3 || LastData.Tag == WorldValueTag.Rotation;
        value = ok ? GetQuaternion() : Quaternion.Identity;
        return ok;
    }
}
