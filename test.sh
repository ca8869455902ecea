#!/usr/bin/env bash
# Runs the test suite on a fresh Debian or Ubuntu machine: installs the system packages the tests need,
# starts a private sound server, then runs every test. Arguments go on to `dotnet test` (e.g. --filter X).
set -euo pipefail
cd "$(dirname "$0")"

# What the tests run or load: a virtual X screen, a sound server and its tools, media and link programs,
# a reference synthesizer and SoundFont, window scripting and image and sound tools, fonts and OpenGL.
packages=(xvfb xauth pulseaudio pulseaudio-utils ffmpeg yt-dlp fluidsynth fluid-soundfont-gm
          xdotool imagemagick sox fonts-dejavu-core libgl1 libglx-mesa0 libgl1-mesa-dri libasound2)

say() { echo "test.sh: $*" >&2; }

if ! command -v dpkg-query >/dev/null || ! command -v apt-get >/dev/null; then
  say "this is not a Debian or Ubuntu system; install these packages (Debian names) or their equivalents,"
  say "then run: dotnet test VeltoPiano.sln"
  say "  ${packages[*]}"
  exit 1
fi

# A package counts as there when it, or an installed package that provides it (libasound2t64 for
# libasound2 on newer Ubuntu), is installed.
present=" $(dpkg-query -W -f='${db:Status-Status} ${Package} ${Provides}\n' 2>/dev/null |
  awk '$1 == "installed" { $1 = ""; print }' | sed -E 's/ \([^)]*\)//g; s/,/ /g' | tr -s ' \n' '  ') "
missing=()
for p in "${packages[@]}"; do
  [[ "$present" == *" $p "* ]] || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  say "missing packages: ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then
    as_root=()
  elif command -v sudo >/dev/null; then
    # Without a terminal, or on CI, sudo must not wait for a password that nobody types.
    if [ -t 0 ] && [ "${CI:-}" != true ]; then as_root=(sudo); else as_root=(sudo -n); fi
  else
    say "not root and no sudo: install them as root with"
    say "  apt-get install ${missing[*]}"
    exit 1
  fi
  apt=("${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300)
  "${apt[@]}" update -qq
  "${apt[@]}" install -y -qq --no-install-recommends "${missing[@]}"
fi

log=$(mktemp)
pulse_dir=$(mktemp -d)
pulse_pid=
cleanup() {
  if [ -n "$pulse_pid" ]; then kill "$pulse_pid" 2>/dev/null || true; wait "$pulse_pid" 2>/dev/null || true; fi
  rm -rf "$log" "$pulse_dir"
}
trap cleanup EXIT

# A private PulseAudio server with a null sink gives the window tests a real, real-time sound device.
# Without it the tests still pass: the game then runs silently and records from its own clock.
HOME="$pulse_dir" XDG_RUNTIME_DIR="$pulse_dir" pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
  -L "module-null-sink sink_name=nullsink rate=48000" \
  -L "module-native-protocol-unix socket=$pulse_dir/native auth-anonymous=1" >"$pulse_dir/pulse.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 50); do [ -S "$pulse_dir/native" ] && break; sleep 0.1; done
if [ -S "$pulse_dir/native" ]; then
  export PULSE_SERVER="unix:$pulse_dir/native"
else
  say "PulseAudio did not start; window tests run without sound"
fi

set +e
dotnet test VeltoPiano.sln "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
if [ "$status" -ne 0 ]; then exit "$status"; fi
# A run in which no test passed is a failure too.
if ! grep -Eq 'Passed: *[1-9]|succeeded: *[1-9]' "$log"; then
  say "no test passed"
  exit 1
fi
