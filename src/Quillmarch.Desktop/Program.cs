// Host entry point: replaced by the desktop host.
return 0;
