// Entry point; the command line and the scenes arrive with the desktop host.
return 0;
