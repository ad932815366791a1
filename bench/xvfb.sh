# Sourced by the cold-start scripts: start_xvfb starts a private Xvfb, waits for its socket (a loaded machine can
# take seconds) and exports DISPLAY; at exit it is killed and the scripts' "$out" folder removed.
start_xvfb() {
  disp=:$((80 + RANDOM % 9))
  Xvfb $disp -screen 0 1024x1280x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true; rm -rf "$out"' EXIT
  for _ in $(seq 100); do [ -S /tmp/.X11-unix/X${disp#:} ] && break; sleep 0.1; done
  export DISPLAY=$disp ALSOFT_DRIVERS=null
}
