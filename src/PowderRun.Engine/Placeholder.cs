namespace PowderRun.Engine;
