namespace PowderRun;
