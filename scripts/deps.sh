#!/usr/bin/env bash
# What the game window needs from the system, and how to get it. Sourced by ./play and .ci/run.

RINGSIDE_APT_PACKAGES="libgl1 libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 fonts-dejavu-core"
RINGSIDE_XVFB_PACKAGES="xvfb xauth"

ringside_missing_libs() {
    local missing=""
    for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1; do
        ldconfig -p 2>/dev/null | grep -q "$lib" || missing="$missing $lib"
    done
    [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing="$missing DejaVuSans.ttf"
    echo "$missing"
}

# Installs the given Debian packages when we are root; otherwise prints the exact line and fails.
ringside_apt_install() {
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null; then
        echo "Installing: $*" >&2
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null 2>&1 \
            || { apt-get update -qq >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null; }
    else
        echo "Ringside needs some system packages. Install them with:" >&2
        echo "  sudo apt-get install -y $*" >&2
        return 1
    fi
}

ringside_ensure_window_deps() {
    if [ -n "$(ringside_missing_libs)" ]; then
        # shellcheck disable=SC2086
        ringside_apt_install $RINGSIDE_APT_PACKAGES || return 1
    fi
    if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null; then
        # shellcheck disable=SC2086
        ringside_apt_install $RINGSIDE_XVFB_PACKAGES || return 1
    fi
}

ringside_ensure_dotnet() {
    if ! command -v dotnet >/dev/null; then
        echo "Ringside needs the .NET 10 SDK. Install it with:" >&2
        echo "  sudo apt-get install -y dotnet-sdk-10.0   (or see https://dot.net/download)" >&2
        return 1
    fi
}

# Builds a project in Release without a word on success; on failure its whole output goes to stderr. Even a build
# with nothing to do takes seconds, so none is started while the last one that succeeded is newer than every
# file it could read (sources, project files, the props beside them and the assets it copies); its stamp, taken
# when that build started, sits in the project's output folder.
ringside_build() {
    local project="$1" out stamp started
    stamp="$project/bin/Release/net10.0/.built"
    if [ -e "$stamp" ] && [ -z "$(ringside_changed_since "$stamp")" ]; then
        return 0
    fi
    started=$(mktemp)
    if ! out=$(dotnet build "$project" -c Release -v quiet --nologo 2>&1); then
        rm -f "$started"
        printf '%s\n' "$out" >&2
        return 1
    fi
    mv "$started" "$stamp"
}

# The first build input newer than the given file, if any.
ringside_changed_since() {
    find src build assets Directory.Build.props Directory.Packages.props \
        \( -name bin -o -name obj \) -prune -o -type f -newer "$1" -print -quit
}
